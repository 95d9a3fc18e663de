/*
 * Issues, checks and revokes session tokens kept in the tokens table. Issue hands the plain token
 * to its caller once and stores only its digest, so Check and Revoke hash what they are given and
 * look the row up by that digest. A row counts as live while expires_at is greater than the
 * current time in Unix milliseconds, and all three methods draw the line at the same instant.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using DevStack.Publisher.Storage;

namespace DevStack.Publisher.Accounts;

/// <summary>Random expiring session tokens, stored as SHA-256 hashes so a copy of the file grants nothing.</summary>
internal sealed class TokenStore(PublisherDatabase database, TimeProvider clock, TimeSpan lifetime)
{
    private const int TokenBytes = 32;

    public IssuedToken Issue(long accountId)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));
        var expiresAt = clock.GetUtcNow() + lifetime;
        using var connection = database.Open();
        // Expired rows are purged only here; Check and Revoke merely filter them out, so they stay
        // until the next token is issued.
        PublisherDatabase.Execute(connection, "DELETE FROM tokens WHERE expires_at <= $now", ("$now", Now()));
        PublisherDatabase.Execute(
            connection,
            "INSERT INTO tokens (hash, account_id, expires_at) VALUES ($hash, $account, $expires)",
            ("$hash", Digest(token)),
            ("$account", accountId),
            ("$expires", expiresAt.ToUnixTimeMilliseconds()));
        return new IssuedToken(token, expiresAt);
    }

    /// <summary>The account and expiry of a live token, or null when it is unknown, revoked or expired.</summary>
    public (long AccountId, DateTimeOffset ExpiresAt)? Check(string token)
    {
        // Callers pass an empty string when a request carries no token, which is answered without
        // opening the database.
        if (token.Length == 0)
        {
            return null;
        }

        using var connection = database.Open();
        using var command = PublisherDatabase.Command(
            connection,
            "SELECT account_id, expires_at FROM tokens WHERE hash = $hash AND expires_at > $now",
            ("$hash", Digest(token)),
            ("$now", Now()));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1))) : null;
    }

    /// <summary>Ends the token's session; true when it was live.</summary>
    public bool Revoke(string token)
    {
        using var connection = database.Open();
        // The expiry condition makes revoking an expired token report false, just as for an
        // unknown one.
        return PublisherDatabase.Execute(
            connection,
            "DELETE FROM tokens WHERE hash = $hash AND expires_at > $now",
            ("$hash", Digest(token)),
            ("$now", Now())) > 0;
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same bytes for the equality
    /// match in SQL.
    /// </summary>
    private static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
