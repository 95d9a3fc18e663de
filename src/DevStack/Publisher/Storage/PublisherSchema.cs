/*
 * Brings an opened SQLite file to the current schema and ties it to one identity key. Prepare is
 * called by the PublisherDatabase constructor before any store uses the file: it reads the
 * version, migrates old identity rows if there are any, creates the tables and finally compares
 * the key. Table changes and the new version number are committed together, so a failure before
 * the commit leaves the file at its former version.
 */
using System.Security.Cryptography;
using DevStack.Publisher.Compliance;
using Microsoft.Data.Sqlite;

namespace DevStack.Publisher.Storage;

/// <summary>
/// The tables, numbered by <c>PRAGMA user_version</c>. A file of version 0 (identity numbers kept in clear) is
/// migrated to version 1 (keyed digests only) and compacted, so the numbers leave the file; a file of a newer
/// version, or one made with another identity key, is refused.
/// </summary>
internal static class PublisherSchema
{
    /// <summary>
    /// Raising this calls for a migration step in Prepare, because CREATE TABLE IF NOT EXISTS does
    /// not alter a table that is already there.
    /// </summary>
    public const int Version = 1;

    private const string KeyCheckName = "identity";

    /// <summary>
    /// Order times are Unix milliseconds and states are the OrderState names, so renaming a member
    /// would make stored rows unreadable. Many accounts may lack a name or device_id, since
    /// SQLite's UNIQUE treats nulls as distinct. The pair (account_id, game_order_id) backs the
    /// duplicate check in OrderStore.Create.
    /// </summary>
    private const string Tables = """
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            open_id TEXT NOT NULL UNIQUE,
            name TEXT UNIQUE COLLATE NOCASE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER,
            device_id TEXT UNIQUE,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS tokens (
            hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            expires_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS real_names (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
            identity_digest BLOB NOT NULL,
            birthday TEXT NOT NULL,
            verified_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS real_names_by_identity ON real_names (identity_digest);
        CREATE TABLE IF NOT EXISTS orders (
            order_id TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            game_order_id TEXT NOT NULL,
            product_id TEXT NOT NULL,
            amount_cents INTEGER NOT NULL,
            state TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            UNIQUE (account_id, game_order_id)
        );
        CREATE TABLE IF NOT EXISTS products (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            price_cents INTEGER NOT NULL,
            currency TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS product_names (
            product_id TEXT NOT NULL REFERENCES products(id),
            locale TEXT NOT NULL,
            title TEXT NOT NULL,
            description TEXT NOT NULL,
            PRIMARY KEY (product_id, locale)
        );
        CREATE TABLE IF NOT EXISTS key_checks (
            name TEXT PRIMARY KEY,
            value BLOB NOT NULL
        );
        """;

    public static void Prepare(SqliteConnection connection, string path, IdentityDigest digests)
    {
        // Set outside a transaction, as SQLite cannot switch to or from WAL inside one.
        PublisherDatabase.Execute(connection, "PRAGMA journal_mode = WAL");
        var version = Scalar<long>(connection, "PRAGMA user_version");
        if (version > Version)
        {
            throw new InvalidDataException(
                $"The publisher database {path} has schema version {version}, newer than this service's {Version}; use the version of the service that wrote it, or another file.");
        }

        // A new file also reports version 0 and takes this path; it has no real_names table, so
        // legacy is false and only the tables are created.
        if (version < Version)
        {
            var legacy = HasColumn(connection, "real_names", "identity_number");
            using (var transaction = connection.BeginTransaction(deferred: false))
            {
                if (legacy)
                {
                    // Must precede Tables: with the old real_names still in place, its CREATE
                    // TABLE would be skipped and the index on identity_digest would fail for want
                    // of that column.
                    MigrateRealNames(connection, transaction, digests);
                }

                Run(connection, transaction, Tables);
                // SQLite keeps user_version in the file header and rolls it back with the
                // transaction, so the number never runs ahead of the tables.
                Run(connection, transaction, $"PRAGMA user_version = {Version}");
                transaction.Commit();
            }

            // Waits for the commit, because SQLite refuses VACUUM inside a transaction.
            if (legacy)
            {
                // The numbers were in pages the migration freed, and in the journal: rewrite both.
                PublisherDatabase.Execute(connection, "VACUUM");
                // In WAL mode the rewritten pages go to the log first; this copies them into the
                // main file and cuts the log to zero length.
                PublisherDatabase.Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
        }

        // Runs for files already at the current version too, so each start compares the key.
        CheckKey(connection, path, digests);
    }

    /// <summary>Version 0 kept the number and the name in clear; version 1 keeps the digest and the birthday only.</summary>
    private static void MigrateRealNames(SqliteConnection connection, SqliteTransaction transaction, IdentityDigest digests)
    {
        // Makes SQLite overwrite deleted content with zeros, so it has to be on before the old
        // table is dropped.
        Run(connection, transaction, "PRAGMA secure_delete = ON");
        // The columns must match real_names in Tables, which skips the table once it has been
        // renamed.
        Run(connection, transaction, """
            CREATE TABLE real_names_digested (
                account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
                identity_digest BLOB NOT NULL,
                birthday TEXT NOT NULL,
                verified_at INTEGER NOT NULL
            )
            """);
        // Rows are read in full first so that the reader is closed by the time the table is
        // dropped; SQLite reports a table as locked while a SELECT on it is open.
        var rows = new List<(long Account, string Number, string Birthday, long VerifiedAt)>();
        using (var read = PublisherDatabase.Command(connection, "SELECT account_id, identity_number, birthday, verified_at FROM real_names"))
        {
            read.Transaction = transaction;
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
            }
        }

        foreach (var row in rows)
        {
            using var insert = PublisherDatabase.Command(
                connection,
                "INSERT INTO real_names_digested (account_id, identity_digest, birthday, verified_at) VALUES ($account, $digest, $birthday, $verified)",
                ("$account", row.Account),
                ("$digest", digests.Of(row.Number)),
                ("$birthday", row.Birthday),
                ("$verified", row.VerifiedAt));
            insert.Transaction = transaction;
            insert.ExecuteNonQuery();
        }

        Run(connection, transaction, "DROP TABLE real_names");
        Run(connection, transaction, "ALTER TABLE real_names_digested RENAME TO real_names");
    }

    /// <summary>
    /// The first opening stores the key's check value; later ones must present a key that yields
    /// the same value.
    /// </summary>
    private static void CheckKey(SqliteConnection connection, string path, IdentityDigest digests)
    {
        var check = digests.KeyCheck();
        // A non-deferred transaction takes the write lock at once, so two processes opening a new
        // file cannot both find no row and insert one.
        using var transaction = connection.BeginTransaction(deferred: false);
        using var read = PublisherDatabase.Command(connection, "SELECT value FROM key_checks WHERE name = $name", ("$name", KeyCheckName));
        read.Transaction = transaction;
        // With no row ExecuteScalar returns null, the pattern fails and control goes on to the
        // insert.
        if (read.ExecuteScalar() is byte[] stored)
        {
            if (!CryptographicOperations.FixedTimeEquals(stored, check))
            {
                throw new InvalidDataException(
                    $"The publisher database {path} was made with another identity key: its identity digests would not match. Start the service with the key the file was made with.");
            }

            // Nothing was written, so the transaction is simply rolled back on disposal.
            return;
        }

        using var write = PublisherDatabase.Command(connection, "INSERT INTO key_checks (name, value) VALUES ($name, $value)", ("$name", KeyCheckName), ("$value", check));
        write.Transaction = transaction;
        write.ExecuteNonQuery();
        transaction.Commit();
    }

    private static bool HasColumn(SqliteConnection connection, string table, string column)
    {
        using var command = PublisherDatabase.Command(connection, "SELECT COUNT(*) FROM pragma_table_info($table) WHERE name = $column", ("$table", table), ("$column", column));
        return (long)command.ExecuteScalar()! > 0;
    }

    private static T Scalar<T>(SqliteConnection connection, string sql)
    {
        using var command = PublisherDatabase.Command(connection, sql);
        // Unboxing needs the exact type: SQLite integers arrive as long, so Scalar<int> would
        // throw.
        return (T)command.ExecuteScalar()!;
    }

    private static void Run(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = PublisherDatabase.Command(connection, sql);
        command.Transaction = transaction;
        // Runs each statement in the text, which lets Tables go through in one call.
        command.ExecuteNonQuery();
    }
}
