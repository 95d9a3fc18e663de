using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using DevStack.GameServer;
using Host.Net;

namespace LoadTest;

/// <summary>
/// One client's connection to the game server, speaking the framed protocol with its own cipher
/// state: the default key until the login hands out the server key, that key afterwards. One
/// task may send while another receives.
/// </summary>
public sealed class GameConnection : IDisposable
{
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly Cfb8Cipher _defaultCipher;
    private readonly byte[] _lengthField = new byte[FrameCodec.LengthFieldSize];
    private Cfb8Cipher? _serverCipher;
    private byte _keyIndex;

    private GameConnection(Socket socket, string defaultKey)
    {
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _defaultCipher = Cfb8Cipher.FromKeyText(defaultKey);
    }

    public static async Task<GameConnection> ConnectAsync(IPEndPoint server, string defaultKey, CancellationToken cancellationToken)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(server, cancellationToken);
            return new GameConnection(socket, defaultKey);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public async Task SendAsync(ushort moduleId, ushort functionId, Action<BinaryWriter> write, CancellationToken cancellationToken)
    {
        using var plain = new MemoryStream();
        using (var writer = new BinaryWriter(plain))
        {
            write(writer);
        }

        var encrypted = (_serverCipher ?? _defaultCipher).Encrypt(plain.ToArray());
        var frame = new byte[FrameCodec.FrameSize(true, encrypted.Length)];
        FrameCodec.WriteFrame(frame, true, _keyIndex, moduleId, functionId, encrypted);
        await _stream.WriteAsync(frame, cancellationToken);
    }

    /// <summary>The next message; null when the server closed the connection.</summary>
    public async Task<GameMessage?> ReceiveAsync(CancellationToken cancellationToken)
    {
        if (await _stream.ReadAtLeastAsync(_lengthField, _lengthField.Length, throwOnEndOfStream: false, cancellationToken) < _lengthField.Length)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadInt32BigEndian(_lengthField);
        if (!FrameCodec.IsReceivableLength(length))
        {
            throw new InvalidDataException($"The server sent a frame length of {length}.");
        }

        var body = new byte[length];
        await _stream.ReadExactlyAsync(body, cancellationToken);
        if (!FrameCodec.TryReadHeader(body, true, out var header))
        {
            throw new InvalidDataException("The server sent a frame shorter than its header.");
        }

        var cipher = header.KeyIndex == 0 ? _defaultCipher : _serverCipher ?? throw new InvalidDataException("The server used a key it never handed out.");
        return new GameMessage(header.ModuleId, header.FunctionId, cipher.Decrypt(header.Payload(body)));
    }

    /// <summary>Logs in with a publisher token; on success installs the server key. Gives the result code and the account id.</summary>
    public async Task<(int Result, string Account)> LoginAsync(string token, CancellationToken cancellationToken)
    {
        await SendAsync(MessageIds.LoginModule, MessageIds.Login, w => KProtoBuf.WriteString(w, token, 0), cancellationToken);
        using var reply = (await ExpectAsync(MessageIds.LoginModule, MessageIds.Login, cancellationToken)).Reader();
        var result = reply.ReadInt32();
        var account = KProtoBuf.ReadString(reply, 0);
        var keyIndex = reply.ReadByte();
        var key = KProtoBuf.ReadString(reply, 0);
        if (result == ResultCodes.Ok)
        {
            _serverCipher = Cfb8Cipher.FromKeyText(key);
            _keyIndex = keyIndex;
        }

        return (result, account);
    }

    /// <summary>Creates a role and enters the game with it; gives the role id.</summary>
    public async Task<long> EnterWithNewRoleAsync(string name, CancellationToken cancellationToken)
    {
        await SendAsync(MessageIds.LoginModule, MessageIds.CreateRole, w =>
        {
            KProtoBuf.WriteString(w, name, 0);
            w.Write(1);
        }, cancellationToken);
        using var created = (await ExpectAsync(MessageIds.LoginModule, MessageIds.CreateRole, cancellationToken)).Reader();
        RequireOk(created.ReadInt32(), $"creating the role {name}");
        var roleId = created.ReadInt64();
        await SendAsync(MessageIds.LoginModule, MessageIds.EnterGame, w => w.Write(roleId), cancellationToken);
        using var entered = (await ExpectAsync(MessageIds.LoginModule, MessageIds.EnterGame, cancellationToken)).Reader();
        RequireOk(entered.ReadInt32(), $"entering with the role {name}");
        return roleId;
    }

    public Task SendChatAsync(string text, CancellationToken cancellationToken) =>
        SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, text, 0), cancellationToken);

    public void Dispose()
    {
        _stream.Dispose();
        _defaultCipher.Dispose();
        _serverCipher?.Dispose();
    }

    private static void RequireOk(int result, string what)
    {
        if (result != ResultCodes.Ok)
        {
            throw new InvalidDataException($"The server refused {what}: result {result}.");
        }
    }

    private async Task<GameMessage> ExpectAsync(ushort moduleId, ushort functionId, CancellationToken cancellationToken)
    {
        var message = await ReceiveAsync(cancellationToken) ?? throw new IOException("The server closed the connection.");
        return (message.ModuleId, message.FunctionId) == (moduleId, functionId)
            ? message
            : throw new InvalidDataException($"Expected the reply {moduleId}.{functionId}, got {message.ModuleId}.{message.FunctionId}.");
    }
}
