using System.Security.Cryptography;
using System.Text;

namespace DevStack.Publisher.Compliance;

/// <summary>
/// Keyed digests of identity numbers: enough to tell two accounts of one person apart from others, while the
/// number itself is never stored. Without the key the digests cannot be checked against guessed numbers.
/// </summary>
internal sealed class IdentityDigest
{
    private static readonly byte[] KeyCheckLabel = Encoding.ASCII.GetBytes("publisher identity key check");

    private readonly byte[] _key;

    public IdentityDigest(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("The publisher service needs an identity key.", nameof(key));
        }

        _key = Encoding.UTF8.GetBytes(key);
    }

    /// <summary>The digest of a number; "x" and "X" give the same one.</summary>
    public byte[] Of(string identityNumber) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(identityNumber.ToUpperInvariant()));

    /// <summary>A value that tells whether a file's digests were made with this key, without telling the key.</summary>
    public byte[] KeyCheck() => HMACSHA256.HashData(_key, KeyCheckLabel);
}
