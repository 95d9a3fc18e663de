using System.Security.Cryptography;
using System.Text;

namespace Engine.Content.Catalogs;

/// <summary>
/// ECDSA P-256 over SHA-256 of the catalog file's exact bytes. The signature travels beside the
/// catalog as a <c>.sig</c> file (Base64 of the 64-byte r||s form); keys are PEM (PKCS#8 private,
/// SubjectPublicKeyInfo public) or the public key as bare Base64 of its SubjectPublicKeyInfo.
/// </summary>
public static class CatalogSignature
{
    public const string Extension = ".sig";

    /// <summary>A signature file is 88 characters of Base64; anything much longer is not one.</summary>
    public const int MaxFileBytes = 4096;

    private const string NistP256Oid = "1.2.840.10045.3.1.7";

    public static string Sign(ReadOnlySpan<byte> catalog, ECDsa privateKey) =>
        Convert.ToBase64String(privateKey.SignData(catalog, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));

    public static bool Verify(ReadOnlySpan<byte> catalog, ReadOnlySpan<byte> signatureFile, string publicKey)
    {
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Encoding.ASCII.GetString(signatureFile).Trim());
        }
        catch (FormatException)
        {
            return false;
        }

        using var key = ImportPublicKey(publicKey);
        return key.VerifyData(catalog, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    public static ECDsa CreateKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>Reads a P-256 public key written as PEM or as Base64 of its SubjectPublicKeyInfo; anything else throws <see cref="ArgumentException"/>.</summary>
    public static ECDsa ImportPublicKey(string text)
    {
        var key = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                key.ImportFromPem(text);
            }
            else
            {
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            }

            // Catalogs are signed on P-256: a key on another curve could never verify one.
            if (key.ExportParameters(includePrivateParameters: false).Curve.Oid.Value != NistP256Oid)
            {
                throw new CryptographicException("The key is not on the P-256 curve.");
            }

            return key;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            key.Dispose();
            throw new ArgumentException("The catalog public key is not an ECDSA P-256 key written as PEM or as Base64 of its SubjectPublicKeyInfo.", nameof(text), e);
        }
    }

    /// <summary>The public half as Base64 of its SubjectPublicKeyInfo: the form client settings hold.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
