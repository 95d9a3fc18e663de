/*
 * Stores accounts in SQLite, opening a connection for each call. Register and Guest both create
 * rows through Insert, the first with a name and password hash, the second with only a device id.
 * SignIn runs its own query because it also needs the hash columns, while Guest and FindById share
 * Find. Rows become accounts in Read, which relies on the column order in Columns.
 */
using System.Security.Cryptography;
using DevStack.Publisher.Storage;
using Microsoft.Data.Sqlite;

namespace DevStack.Publisher.Accounts;

/// <summary>Named and guest accounts; passwords are kept only as salted hashes.</summary>
internal sealed class AccountStore(PublisherDatabase database, PasswordHasher hasher, TimeProvider clock)
{
    /// <summary>
    /// Read takes these by position, and SignIn appends its hash columns after them, so a change of
    /// order or number must be carried into both.
    /// </summary>
    private const string Columns = "id, open_id, name";
    /// <summary>
    /// SQLite's primary code for a broken constraint of any kind, not just a duplicate name.
    /// </summary>
    private const int ConstraintViolated = 19;

    /// <summary>The new account, or null when the name is taken.</summary>
    public Account? Register(string name, string password)
    {
        // Hashed before the connection opens, so none is held during that work.
        var hash = hasher.Hash(password);
        using var connection = database.Open();
        try
        {
            return Insert(connection, name, hash, deviceId: null);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolated)
        {
            return null;
        }
    }

    /// <summary>The account when the name and password match, else null.</summary>
    public Account? SignIn(string name, string password)
    {
        using var connection = database.Open();
        using var command = PublisherDatabase.Command(
            connection,
            $"SELECT {Columns}, password_hash, password_salt, password_iterations FROM accounts WHERE name = $name",
            ("$name", name));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            // An unknown name still costs a call to the hasher, and the caller gets the same null
            // as for a wrong password.
            hasher.Waste(password);
            return null;
        }

        // Columns fills positions 0 to 2, so the hash, salt and iteration count are at 3, 4 and 5.
        var stored = new PasswordHash((byte[])reader[3], (byte[])reader[4], reader.GetInt32(5));
        return PasswordHasher.Verify(password, stored) ? Read(reader) : null;
    }

    /// <summary>The guest account bound to the device, created on its first visit.</summary>
    public Account Guest(string deviceId)
    {
        using var connection = database.Open();
        // BeginTransaction takes SQLite's write lock at once by default, so of two simultaneous
        // first visits by one device the second waits and then finds the account.
        using var transaction = connection.BeginTransaction();
        var account = Find(connection, transaction, "device_id = $value", deviceId)
            ?? Insert(connection, name: null, hash: null, deviceId, transaction);
        transaction.Commit();
        return account;
    }

    public Account? FindById(long id)
    {
        using var connection = database.Open();
        return Find(connection, null, "id = $value", id);
    }

    /// <summary>
    /// The condition becomes part of the SQL text, so callers pass a fixed expression that uses
    /// $value; the value itself travels as a parameter.
    /// </summary>
    private static Account? Find(SqliteConnection connection, SqliteTransaction? transaction, string condition, object value)
    {
        using var command = PublisherDatabase.Command(connection, $"SELECT {Columns} FROM accounts WHERE {condition}", ("$value", value));
        // The provider refuses a command without the connection's open transaction; null fits a
        // connection that has none.
        command.Transaction = transaction;
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    private Account Insert(SqliteConnection connection, string? name, PasswordHash? hash, string? deviceId, SqliteTransaction? transaction = null)
    {
        // Sixteen random bytes become 32 lowercase hex digits, independent of the row id.
        var openId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        using var command = PublisherDatabase.Command(
            connection,
            """
            INSERT INTO accounts (open_id, name, password_hash, password_salt, password_iterations, device_id, created_at)
            VALUES ($openId, $name, $hash, $salt, $iterations, $device, $now) RETURNING id
            """,
            ("$openId", openId),
            ("$name", name),
            ("$hash", hash?.Hash),
            ("$salt", hash?.Salt),
            ("$iterations", hash?.Iterations),
            ("$device", deviceId),
            ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        command.Transaction = transaction;
        // RETURNING id makes the insert yield the new row's key as its single value.
        var id = (long)command.ExecuteScalar()!;
        return new Account(id, openId, name);
    }

    /// <summary>
    /// A null name is kept as null, because that is what marks a guest.
    /// </summary>
    private static Account Read(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
}
