using Host.Net;

namespace DevStack.GameServer;

/// <summary>
/// The default key and the server key, shared by every session of one server: all clients hold the
/// same two keys, so a broadcast is encrypted once per key instead of once per recipient.
/// </summary>
internal sealed class ServerCiphers : IDisposable
{
    private readonly GameServerOptions _options;
    private readonly CipherPool _default;
    private readonly CipherPool _server;

    public ServerCiphers(GameServerOptions options)
    {
        _options = options;
        _default = new CipherPool(options.DefaultKey);
        try
        {
            _server = new CipherPool(options.ServerKey);
        }
        catch
        {
            _default.Dispose();
            throw;
        }
    }

    /// <summary>Decrypts a payload; none for a key index this server never handed out.</summary>
    public byte[]? Decrypt(byte keyIndex, ReadOnlySpan<byte> cipherText) => PoolOf(keyIndex)?.Decrypt(cipherText);

    /// <summary>One whole frame, its payload encrypted with the key of <paramref name="keyIndex"/>, ready to be sent as it is.</summary>
    public byte[] Frame(byte keyIndex, ushort moduleId, ushort functionId, ReadOnlySpan<byte> payload)
    {
        var pool = PoolOf(keyIndex) ?? throw new ArgumentOutOfRangeException(nameof(keyIndex), keyIndex, "The server never handed out this key index.");
        var frame = new byte[FrameCodec.FrameSize(_options.WithKeyIndex, payload.Length)];
        var payloadOffset = FrameCodec.WriteHeader(frame, _options.WithKeyIndex, _options.WithKeyIndex ? keyIndex : (byte)0, moduleId, functionId, payload.Length);
        pool.Encrypt(payload, frame.AsSpan(payloadOffset));
        return frame;
    }

    public void Dispose()
    {
        _default.Dispose();
        _server.Dispose();
    }

    private CipherPool? PoolOf(byte keyIndex) =>
        keyIndex == 0 ? _default : keyIndex == _options.ServerKeyIndex ? _server : null;
}
