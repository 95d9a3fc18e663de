using System.Globalization;
using System.Security.Cryptography;
using DevStack.Publisher.Storage;

namespace DevStack.Publisher.Compliance;

/// <summary>
/// The real-name record of each account: what the rules need of the identity it was verified with, the birthday and
/// the identity's keyed digest (for one person's accounts), never the number or the name.
/// </summary>
internal sealed class RealNameStore(PublisherDatabase database, IdentityDigest digests, TimeProvider clock)
{
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>Records the identity for the account; false when the account already holds another one.</summary>
    public bool Record(long accountId, string identityNumber, DateOnly birthday)
    {
        var digest = digests.Of(identityNumber);
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var existing = PublisherDatabase.Command(
            connection,
            "SELECT identity_digest FROM real_names WHERE account_id = $account",
            ("$account", accountId));
        existing.Transaction = transaction;
        if (existing.ExecuteScalar() is byte[] recorded)
        {
            return CryptographicOperations.FixedTimeEquals(recorded, digest);
        }

        using var insert = PublisherDatabase.Command(
            connection,
            "INSERT INTO real_names (account_id, identity_digest, birthday, verified_at) VALUES ($account, $digest, $birthday, $now)",
            ("$account", accountId),
            ("$digest", digest),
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
