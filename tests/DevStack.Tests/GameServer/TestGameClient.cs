/*
 * Drives a game server from a test over a single TCP socket, with the frame format and encryption
 * applied on the way. The typed calls go through SendAsync, which encrypts and frames a payload,
 * and then read the answer with ReceiveAsync. Until LoginAsync stores the key the server hands
 * out, KeyIndex is 0 and the default cipher serves both directions. Nothing reads in the
 * background, so frames must be received in the order the server sends them, by one caller at a
 * time.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using DevStack.GameServer;
using Host.Net;

namespace DevStack.Tests.GameServer;

/// <summary>A game client over a real loopback TCP connection, with its own ciphers.</summary>
internal sealed class TestGameClient : IDisposable
{
    /// <summary>
    /// Bounds a whole receive, length and body together, so a reply that never comes fails the test
    /// instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly Cfb8Cipher _defaultCipher = Cfb8Cipher.FromKeyText(NetSettings.DefaultKey);
    /// <summary>
    /// Null until LoginAsync has read the key; a frame with a non-zero key index can only be
    /// decrypted after that.
    /// </summary>
    private Cfb8Cipher? _serverCipher;

    private TestGameClient(Socket socket)
    {
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: true);
    }

    public byte KeyIndex { get; private set; }

    public static async Task<TestGameClient> ConnectAsync(SampleGameServer server, int? receiveBufferSize = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (receiveBufferSize is { } size)
        {
            // Set before connecting, because TCP settles its window scaling during the handshake.
            socket.ReceiveBufferSize = size;
        }

        await socket.ConnectAsync(server.EndPoint);
        return new TestGameClient(socket);
    }

    public Task SendAsync(ushort moduleId, ushort functionId, Action<BinaryWriter> write) =>
        SendAsync(moduleId, functionId, Build(write));

    public async Task SendAsync(ushort moduleId, ushort functionId, byte[] payload, byte? keyIndex = null)
    {
        // An explicit index applies to this frame only. Index 0 selects the default cipher even
        // after login; any other index selects the server cipher once there is one, and the
        // default cipher before that.
        var index = keyIndex ?? KeyIndex;
        // A forged index is sent with the default key's cipher text.
        var encrypted = (index != 0 && _serverCipher is not null ? _serverCipher : _defaultCipher).Encrypt(payload);
        var frame = new byte[FrameCodec.FrameSize(true, encrypted.Length)];
        FrameCodec.WriteFrame(frame, true, index, moduleId, functionId, encrypted);
        await SendRawAsync(frame);
    }

    /// <summary>
    /// Sends the bytes as they are, without framing or encryption, so a test can write broken or
    /// partial frames.
    /// </summary>
    public async Task SendRawAsync(byte[] bytes) => await _stream.WriteAsync(bytes);

    /// <summary>
    /// The four-byte big-endian length does not count itself: 00 00 00 0A means ten more bytes
    /// follow. A connection closed inside a frame throws EndOfStreamException.
    /// </summary>
    public async Task<ReceivedMessage> ReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var lengthField = new byte[4];
        await _stream.ReadExactlyAsync(lengthField, timeout.Token);
        var body = new byte[BinaryPrimitives.ReadInt32BigEndian(lengthField)];
        await _stream.ReadExactlyAsync(body, timeout.Token);
        Assert.True(FrameCodec.TryReadHeader(body, true, out var header));
        // The index in the received header decides, not KeyIndex, so frames under index 0 stay
        // readable after login.
        var cipher = header.KeyIndex == 0 ? _defaultCipher : _serverCipher!;
        return new ReceivedMessage(header.ModuleId, header.FunctionId, header.KeyIndex, cipher.Decrypt(header.Payload(body)));
    }

    public async Task<ReceivedMessage> ReceiveAsync(ushort moduleId, ushort functionId)
    {
        // Unrelated messages are not skipped: the very next frame must be the expected one.
        var message = await ReceiveAsync();
        Assert.Equal((moduleId, functionId), (message.ModuleId, message.FunctionId));
        return message;
    }

    /// <summary>Logs in and installs the server key it hands out, as a real client does.</summary>
    public async Task<string> LoginAsync(string token)
    {
        await SendAsync(MessageIds.LoginModule, MessageIds.Login, w => KProtoBuf.WriteString(w, token, 0));
        using var reply = (await ReceiveAsync(MessageIds.LoginModule, MessageIds.Login)).Reader();
        Assert.Equal(ResultCodes.Ok, reply.ReadInt32());
        var account = KProtoBuf.ReadString(reply, 0);
        var keyIndex = reply.ReadByte();
        var key = KProtoBuf.ReadString(reply, 0);
        // Installed only after the reply was decrypted, since the login exchange itself starts
        // under the default key.
        _serverCipher = Cfb8Cipher.FromKeyText(key);
        KeyIndex = keyIndex;
        return account;
    }

    /// <summary>Creates a role and enters the game with it; returns the role id.</summary>
    public async Task<long> EnterWithNewRoleAsync(string name)
    {
        await SendAsync(MessageIds.LoginModule, MessageIds.CreateRole, w =>
        {
            KProtoBuf.WriteString(w, name, 0);
            // The literal is an int and takes four bytes; another numeric type would change the
            // payload's length.
            w.Write(1);
        });
        using var created = (await ReceiveAsync(MessageIds.LoginModule, MessageIds.CreateRole)).Reader();
        Assert.Equal(ResultCodes.Ok, created.ReadInt32());
        var roleId = created.ReadInt64();
        await SendAsync(MessageIds.LoginModule, MessageIds.EnterGame, w => w.Write(roleId));
        using var entered = (await ReceiveAsync(MessageIds.LoginModule, MessageIds.EnterGame)).Reader();
        Assert.Equal(ResultCodes.Ok, entered.ReadInt32());
        return roleId;
    }

    public async Task<long> PingAsync(long clientTime)
    {
        await SendAsync(MessageIds.SystemModule, MessageIds.Ping, w => w.Write(clientTime));
        using var pong = (await ReceiveAsync(MessageIds.SystemModule, MessageIds.Ping)).Reader();
        Assert.Equal(clientTime, pong.ReadInt64());
        return pong.ReadInt64();
    }

    /// <summary>Whether the server closes this connection within a few seconds.</summary>
    public async Task<bool> IsClosedByServerAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var buffer = new byte[256];
        try
        {
            // Data still in flight is drained, because only a read of 0 bytes means an orderly
            // close. A reset surfaces as IOException and counts as closed too. The time limit
            // spans the whole loop, so a server that keeps sending yields false.
            while (await _stream.ReadAsync(buffer, timeout.Token) > 0)
            {
            }

            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Leaves the ciphers alive, so Dispose is still needed afterwards.
    /// </summary>
    public void Disconnect() => _socket.Close();

    public void Dispose()
    {
        _stream.Dispose();
        _defaultCipher.Dispose();
        _serverCipher?.Dispose();
    }

    internal static byte[] Build(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            write(writer);
        }

        // Read after the inner writer is disposed, and therefore flushed; ToArray works on a
        // closed MemoryStream.
        return stream.ToArray();
    }
}
