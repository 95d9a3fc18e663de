using Host.Net;

namespace DevStack.GameServer;

/// <summary>
/// The default key and the server key of one direction of one connection. Each direction has its
/// own ring because a cipher's transforms are not shared between threads.
/// </summary>
internal sealed class KeyRing(GameServerOptions options) : IDisposable
{
    private readonly Cfb8Cipher _defaultCipher = Cfb8Cipher.FromKeyText(options.DefaultKey);
    private readonly Cfb8Cipher _serverCipher = Cfb8Cipher.FromKeyText(options.ServerKey);

    /// <summary>The cipher of a key index, or none for an index this server never handed out.</summary>
    public Cfb8Cipher? For(byte keyIndex) =>
        keyIndex == 0 ? _defaultCipher : keyIndex == options.ServerKeyIndex ? _serverCipher : null;

    public void Dispose()
    {
        _defaultCipher.Dispose();
        _serverCipher.Dispose();
    }
}
