using System.Runtime.InteropServices;

namespace Host.Net;

/// <summary>
/// CFB-8 encryption straight through the system's crypto library (the one the runtime's own AES
/// wraps on Linux), on one context that is rewound to the initialisation vector per message. The
/// runtime's transform costs about a microsecond more per message, a third of a 100-byte packet.
/// Where the library is missing, <see cref="TryCreate"/> gives none and the runtime's transform is used.
/// </summary>
internal sealed unsafe partial class NativeCfb8Encryptor : IDisposable
{
    private const string Library = "libcrypto.so.3";

    private static readonly bool Available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _);

    private readonly byte[] _iv;
    private IntPtr _context;

    private NativeCfb8Encryptor(IntPtr context, byte[] iv)
    {
        _context = context;
        _iv = iv;
    }

    /// <summary>An encryptor for a 16-byte key, or none where the library or the key size does not allow it.</summary>
    public static NativeCfb8Encryptor? TryCreate(ReadOnlySpan<byte> key, byte[] iv)
    {
        if (!Available || key.Length != 16)
        {
            return null;
        }

        var context = EVP_CIPHER_CTX_new();
        if (context == IntPtr.Zero)
        {
            return null;
        }

        fixed (byte* keyBytes = key)
        fixed (byte* ivBytes = iv)
        {
            if (EVP_EncryptInit_ex(context, EVP_aes_128_cfb8(), IntPtr.Zero, keyBytes, ivBytes) != 1)
            {
                EVP_CIPHER_CTX_free(context);
                return null;
            }
        }

        return new NativeCfb8Encryptor(context, iv);
    }

    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        var cipher = new byte[plain.Length];
        Encrypt(plain, cipher);
        return cipher;
    }

    /// <summary>Encrypts into the first bytes of <paramref name="cipher"/>, which must be at least as long as the plain text.</summary>
    public void Encrypt(ReadOnlySpan<byte> plain, Span<byte> cipher)
    {
        ObjectDisposedException.ThrowIf(_context == IntPtr.Zero, this);
        fixed (byte* ivBytes = _iv)
        fixed (byte* input = plain)
        fixed (byte* output = cipher)
        {
            var written = 0;
            if (EVP_EncryptInit_ex(_context, IntPtr.Zero, IntPtr.Zero, null, ivBytes) != 1
                || (plain.Length > 0 && EVP_EncryptUpdate(_context, output, &written, input, plain.Length) != 1)
                || written != plain.Length)
            {
                throw new System.Security.Cryptography.CryptographicException("The system's AES-128-CFB8 failed.");
            }
        }
    }

    public void Dispose()
    {
        if (_context != IntPtr.Zero)
        {
            EVP_CIPHER_CTX_free(_context);
            _context = IntPtr.Zero;
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr EVP_CIPHER_CTX_new();

    [LibraryImport(Library)]
    private static partial void EVP_CIPHER_CTX_free(IntPtr context);

    [LibraryImport(Library)]
    private static partial IntPtr EVP_aes_128_cfb8();

    [LibraryImport(Library)]
    private static partial int EVP_EncryptInit_ex(IntPtr context, IntPtr cipher, IntPtr engine, byte* key, byte* iv);

    [LibraryImport(Library)]
    private static partial int EVP_EncryptUpdate(IntPtr context, byte* output, int* written, byte* input, int length);
}
