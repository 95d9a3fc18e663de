using System.Runtime.InteropServices;

namespace Bench.Net;

/// <summary>
/// OpenSSL's AES-128-CFB8 through its EVP interface in this process, doing the protocol's job: every
/// message from a fresh zero initialisation vector on one reused context. The speed test of the command
/// line never resets the vector and runs in another process, so it is no like-for-like reference.
/// </summary>
internal sealed unsafe partial class OpenSslEvpCfb8 : IDisposable
{
    private const string Library = "libcrypto.so.3";

    private readonly IntPtr _context;
    private readonly bool _decrypt;

    public OpenSslEvpCfb8(byte[] key, bool decrypt)
    {
        _decrypt = decrypt;
        _context = EVP_CIPHER_CTX_new();
        var iv = stackalloc byte[16];
        fixed (byte* keyBytes = key)
        {
            Check(decrypt
                ? EVP_DecryptInit_ex(_context, EVP_aes_128_cfb8(), IntPtr.Zero, keyBytes, iv)
                : EVP_EncryptInit_ex(_context, EVP_aes_128_cfb8(), IntPtr.Zero, keyBytes, iv));
        }
    }

    /// <summary>Encrypts or decrypts one message from the zero vector into <paramref name="output"/>.</summary>
    public void Transform(ReadOnlySpan<byte> input, Span<byte> output)
    {
        var iv = stackalloc byte[16];
        fixed (byte* from = input)
        fixed (byte* to = output)
        {
            var written = 0;
            if (_decrypt)
            {
                Check(EVP_DecryptInit_ex(_context, IntPtr.Zero, IntPtr.Zero, null, iv));
                Check(EVP_DecryptUpdate(_context, to, &written, from, input.Length));
            }
            else
            {
                Check(EVP_EncryptInit_ex(_context, IntPtr.Zero, IntPtr.Zero, null, iv));
                Check(EVP_EncryptUpdate(_context, to, &written, from, input.Length));
            }
        }
    }

    public void Dispose() => EVP_CIPHER_CTX_free(_context);

    private static void Check(int result)
    {
        if (result != 1)
        {
            throw new InvalidOperationException("An OpenSSL EVP call failed.");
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

    [LibraryImport(Library)]
    private static partial int EVP_DecryptInit_ex(IntPtr context, IntPtr cipher, IntPtr engine, byte* key, byte* iv);

    [LibraryImport(Library)]
    private static partial int EVP_DecryptUpdate(IntPtr context, byte* output, int* written, byte* input, int length);
}
