using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using DevStack.GameServer;
using Host.Net;

namespace LoadTest;

/// <summary>
/// One client's connection to the game server, speaking the framed protocol with its own cipher
/// state: the default key until the login hands out the server key, that key afterwards. One
/// task may send while another receives. Received bytes wait in pooled pipe segments, so an idle
/// connection holds no receive buffer.
/// </summary>
public sealed class GameConnection : IDisposable
{
    // Plain payloads are decrypted into a buffer of the receiving thread, grown to the largest seen.
    [ThreadStatic]
    private static byte[]? _threadPlain;

    private static readonly StreamPipeReaderOptions ReaderOptions = new(bufferSize: 4096, minimumReadSize: 1024, leaveOpen: true, useZeroByteReads: true);

    private readonly NetworkStream _stream;
    private readonly PipeReader _reader;
    private readonly Cfb8Cipher _defaultCipher;
    private Cfb8Cipher? _serverCipher;
    private byte _keyIndex;

    private GameConnection(Socket socket, string defaultKey)
    {
        _stream = new NetworkStream(socket, ownsSocket: true);
        _reader = PipeReader.Create(_stream, ReaderOptions);
        _defaultCipher = Cfb8Cipher.FromKeyText(defaultKey);
    }

    /// <summary>Takes one decrypted message; the payload is valid during the call only.</summary>
    public delegate void MessageHandler(ushort moduleId, ushort functionId, ReadOnlySpan<byte> payload);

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
        while (true)
        {
            var result = await _reader.ReadAsync(cancellationToken);
            var buffer = result.Buffer;
            if (TryTake(ref buffer, out var body))
            {
                GameMessage? message = null;
                if (!body.IsEmpty)
                {
                    Decode(body, (moduleId, functionId, payload) => message = new GameMessage(moduleId, functionId, payload.ToArray()));
                }

                // The frames behind this one stay buffered for the next call.
                _reader.AdvanceTo(buffer.Start);
                if (message is not null)
                {
                    return message;
                }

                continue;
            }

            _reader.AdvanceTo(buffer.Start, buffer.End);
            if (result.IsCompleted)
            {
                return EndOfStream(buffer);
            }
        }
    }

    /// <summary>Hands every message to <paramref name="handler"/> until the server closes the connection or <see cref="StopReceiving"/>.</summary>
    public async Task ReceiveEachAsync(MessageHandler handler, CancellationToken cancellationToken)
    {
        while (true)
        {
            var result = await _reader.ReadAsync(cancellationToken);
            var buffer = result.Buffer;
            if (result.IsCanceled)
            {
                _reader.AdvanceTo(buffer.Start);
                return;
            }

            while (TryTake(ref buffer, out var body))
            {
                if (!body.IsEmpty)
                {
                    Decode(body, handler);
                }
            }

            _reader.AdvanceTo(buffer.Start, buffer.End);
            if (result.IsCompleted)
            {
                EndOfStream(buffer);
                return;
            }
        }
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

    /// <summary>Ends a <see cref="ReceiveEachAsync"/> under way, or the next one to start, without closing the connection.</summary>
    public void StopReceiving() => _reader.CancelPendingRead();

    public Task SendChatAsync(string text, CancellationToken cancellationToken) =>
        SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, text, 0), cancellationToken);

    public void Dispose()
    {
        _stream.Dispose();
        _reader.Complete();
        _defaultCipher.Dispose();
        _serverCipher?.Dispose();
    }

    private static bool TryTake(ref ReadOnlySequence<byte> buffer, out ReadOnlySequence<byte> body)
    {
        try
        {
            return FrameSlicer.TryTake(ref buffer, out body);
        }
        catch (FrameLengthException e)
        {
            throw new InvalidDataException($"The server sent a frame length of {e.Length}.");
        }
    }

    private static GameMessage? EndOfStream(ReadOnlySequence<byte> rest) =>
        rest.IsEmpty ? null : throw new IOException("The server closed the connection in the middle of a frame.");

    private void Decode(in ReadOnlySequence<byte> body, MessageHandler handler)
    {
        using var bytes = new ContiguousBytes(body);
        if (!FrameCodec.TryReadHeader(bytes.Span, true, out var header))
        {
            throw new InvalidDataException("The server sent a frame shorter than its header.");
        }

        var cipher = header.KeyIndex == 0 ? _defaultCipher : _serverCipher ?? throw new InvalidDataException("The server used a key it never handed out.");
        var payload = header.Payload(bytes.Span);
        var scratch = _threadPlain is { } buffer && buffer.Length >= payload.Length ? buffer : _threadPlain = new byte[Math.Max(1024, payload.Length)];
        var plain = scratch.AsSpan(0, payload.Length);
        cipher.Decrypt(payload, plain);
        handler(header.ModuleId, header.FunctionId, plain);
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
