using System.Globalization;
using DevStack.Publisher.Storage;

namespace DevStack.Publisher.Compliance;

/// <summary>The real-name record of each account: the name and identity number it was verified with.</summary>
internal sealed class RealNameStore(PublisherDatabase database, TimeProvider clock)
{
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>Records the identity for the account; false when the account already holds another one.</summary>
    public bool Record(long accountId, string name, string identityNumber, DateOnly birthday)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var existing = PublisherDatabase.Command(
            connection,
            "SELECT identity_number FROM real_names WHERE account_id = $account",
            ("$account", accountId));
        existing.Transaction = transaction;
        if (existing.ExecuteScalar() is string recorded)
        {
            return string.Equals(recorded, identityNumber, StringComparison.OrdinalIgnoreCase);
        }

        using var insert = PublisherDatabase.Command(
            connection,
            "INSERT INTO real_names (account_id, name, identity_number, birthday, verified_at) VALUES ($account, $name, $number, $birthday, $now)",
            ("$account", accountId),
            ("$name", name),
            ("$number", identityNumber.ToUpperInvariant()),
            ("$birthday", birthday.ToString(DateFormat, CultureInfo.InvariantCulture)),
            ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        insert.Transaction = transaction;
        insert.ExecuteNonQuery();
        transaction.Commit();
        return true;
    }

    /// <summary>The verified birthday of the account, or null when it has no real-name record.</summary>
    public DateOnly? Birthday(long accountId)
    {
        using var connection = database.Open();
        using var command = PublisherDatabase.Command(
            connection,
            "SELECT birthday FROM real_names WHERE account_id = $account",
            ("$account", accountId));
        return command.ExecuteScalar() is string text
            ? DateOnly.ParseExact(text, DateFormat, CultureInfo.InvariantCulture)
            : null;
    }
}
