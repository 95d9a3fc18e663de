using System.Collections.Concurrent;
using Host.Net;

namespace DevStack.GameServer;

/// <summary>
/// Ciphers of one key, lent to one call at a time. A cipher keeps no state between calls but is not
/// thread-safe, so sessions borrow one instead of holding their own: the pool grows to the number of
/// threads working at once, not to the number of clients.
/// </summary>
internal sealed class CipherPool : IDisposable
{
    private readonly string _keyText;
    private readonly ConcurrentBag<Cfb8Cipher> _idle = [];

    /// <exception cref="System.Security.Cryptography.CryptographicException">The key is not 16, 24 or 32 bytes of UTF-8.</exception>
    public CipherPool(string keyText)
    {
        _keyText = keyText;
        _idle.Add(Cfb8Cipher.FromKeyText(keyText));
    }

    public byte[] Decrypt(ReadOnlySpan<byte> cipherText)
    {
        var cipher = Rent();
        try
        {
            return cipher.Decrypt(cipherText);
        }
        finally
        {
            _idle.Add(cipher);
        }
    }

    public void Encrypt(ReadOnlySpan<byte> plain, Span<byte> cipherText)
    {
        var cipher = Rent();
        try
        {
            cipher.Encrypt(plain, cipherText);
        }
        finally
        {
            _idle.Add(cipher);
        }
    }

    public void Dispose()
    {
        while (_idle.TryTake(out var cipher))
        {
            cipher.Dispose();
        }
    }

    private Cfb8Cipher Rent() => _idle.TryTake(out var cipher) ? cipher : Cfb8Cipher.FromKeyText(_keyText);
}
