using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Host.Net;

/// <summary>
/// AES straight through the system's crypto library (the one the runtime's own AES wraps on Linux):
/// CFB-8 encryption on a context rewound to the initialisation vector per message, and ECB blocks for
/// the bulk key stream of decryption. The runtime's transforms cost about a microsecond more per call,
/// a third of a 100-byte packet, and hold managed state of their own. Where the library is missing,
/// <see cref="TryCreate"/> gives none and the runtime's transforms are used.
/// </summary>
internal sealed unsafe partial class NativeAes : IDisposable
{
    private const string Library = "libcrypto.so.3";

    private static readonly bool Available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _);

    private readonly byte[] _iv;
    private IntPtr _cfb8;
    private IntPtr _ecb;

    private NativeAes(IntPtr cfb8, IntPtr ecb, byte[] iv)
    {
        _cfb8 = cfb8;
        _ecb = ecb;
        _iv = iv;
    }

    /// <summary>Contexts for a 16-, 24- or 32-byte key, or none where the library does not allow it.</summary>
    public static NativeAes? TryCreate(ReadOnlySpan<byte> key, byte[] iv)
    {
        if (!Available)
        {
            return null;
        }

        var (cfb8Cipher, ecbCipher) = key.Length switch
        {
            16 => (EVP_aes_128_cfb8(), EVP_aes_128_ecb()),
            24 => (EVP_aes_192_cfb8(), EVP_aes_192_ecb()),
            32 => (EVP_aes_256_cfb8(), EVP_aes_256_ecb()),
            _ => (IntPtr.Zero, IntPtr.Zero),
        };
        if (cfb8Cipher == IntPtr.Zero || ecbCipher == IntPtr.Zero)
        {
            return null;
        }

        var cfb8 = EVP_CIPHER_CTX_new();
        var ecb = EVP_CIPHER_CTX_new();
        fixed (byte* keyBytes = key)
        fixed (byte* ivBytes = iv)
        {
            if (cfb8 == IntPtr.Zero || ecb == IntPtr.Zero
                || EVP_EncryptInit_ex(cfb8, cfb8Cipher, IntPtr.Zero, keyBytes, ivBytes) != 1
                || EVP_EncryptInit_ex(ecb, ecbCipher, IntPtr.Zero, keyBytes, null) != 1
                || EVP_CIPHER_CTX_set_padding(ecb, 0) != 1)
            {
                EVP_CIPHER_CTX_free(cfb8);
                EVP_CIPHER_CTX_free(ecb);
                return null;
            }
        }

        return new NativeAes(cfb8, ecb, iv);
    }

    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        var cipher = new byte[plain.Length];
        Encrypt(plain, cipher);
        return cipher;
    }

    /// <summary>CFB-8 from the initialisation vector into the first bytes of <paramref name="cipher"/>, which must be at least as long as the plain text.</summary>
    public void Encrypt(ReadOnlySpan<byte> plain, Span<byte> cipher)
    {
        ObjectDisposedException.ThrowIf(_cfb8 == IntPtr.Zero, this);
        fixed (byte* ivBytes = _iv)
        fixed (byte* input = plain)
        fixed (byte* output = cipher)
        {
            var written = 0;
            if (EVP_EncryptInit_ex(_cfb8, IntPtr.Zero, IntPtr.Zero, null, ivBytes) != 1
                || (plain.Length > 0 && EVP_EncryptUpdate(_cfb8, output, &written, input, plain.Length) != 1)
                || written != plain.Length)
            {
                throw new CryptographicException("The system's AES-CFB8 failed.");
            }
        }
    }

    /// <summary>Encrypts whole 16-byte blocks one by one (ECB) into <paramref name="output"/>.</summary>
    public void EncryptBlocks(ReadOnlySpan<byte> blocks, Span<byte> output)
    {
        ObjectDisposedException.ThrowIf(_ecb == IntPtr.Zero, this);
        fixed (byte* input = blocks)
        fixed (byte* target = output)
        {
            var written = 0;
            if (EVP_EncryptUpdate(_ecb, target, &written, input, blocks.Length) != 1 || written != blocks.Length)
            {
                throw new CryptographicException("The system's AES-ECB failed.");
            }
        }
    }

    public void Dispose()
    {
        if (_cfb8 != IntPtr.Zero)
        {
            EVP_CIPHER_CTX_free(_cfb8);
            EVP_CIPHER_CTX_free(_ecb);
            _cfb8 = IntPtr.Zero;
            _ecb = IntPtr.Zero;
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr EVP_CIPHER_CTX_new();

    [LibraryImport(Library)]
    private static partial void EVP_CIPHER_CTX_free(IntPtr context);

    [LibraryImport(Library)]
    private static partial int EVP_CIPHER_CTX_set_padding(IntPtr context, int padding);

    [LibraryImport(Library)]
    private static partial IntPtr EVP_aes_128_cfb8();

    [LibraryImport(Library)]
    private static partial IntPtr EVP_aes_192_cfb8();

    [LibraryImport(Library)]
    private static partial IntPtr EVP_aes_256_cfb8();

    [LibraryImport(Library)]
    private static partial IntPtr EVP_aes_128_ecb();

    [LibraryImport(Library)]
    private static partial IntPtr EVP_aes_192_ecb();

    [LibraryImport(Library)]
    private static partial IntPtr EVP_aes_256_ecb();

    [LibraryImport(Library)]
    private static partial int EVP_EncryptInit_ex(IntPtr context, IntPtr cipher, IntPtr engine, byte* key, byte* iv);

    [LibraryImport(Library)]
    private static partial int EVP_EncryptUpdate(IntPtr context, byte* output, int* written, byte* input, int length);
}
