using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Engine.Services;
using Host.Net;

namespace DevStack.GameServer;

/// <summary>
/// One connected client: a read loop that takes whole frames, decrypts them and hands them to the
/// protocol, and a write loop that drains the client's send queue. Anything that breaks the frame
/// format or the protocol ends this session alone.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly NetworkStream _stream;
    private readonly GameServerOptions _options;
    private readonly GameProtocol _protocol;
    private readonly Channel<OutgoingMessage> _outgoing;
    private readonly CancellationTokenSource _stop;
    private readonly KeyRing _receiveKeys;
    private readonly KeyRing _sendKeys;
    private volatile string? _dropReason;

    // Replies use the key the client used last, so it can decrypt them before and after installing the server key.
    private volatile byte _peerKeyIndex;

    public GameSession(long id, Socket socket, GameServerOptions options, GameProtocol protocol, CancellationToken serverStop)
    {
        Id = id;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _options = options;
        _protocol = protocol;
        Remote = (IPEndPoint)socket.RemoteEndPoint!;
        _outgoing = Channel.CreateBounded<OutgoingMessage>(new BoundedChannelOptions(options.SendQueueLimit) { SingleReader = true });
        _stop = CancellationTokenSource.CreateLinkedTokenSource(serverStop);
        _receiveKeys = new KeyRing(options);
        _sendKeys = new KeyRing(options);
    }

    public long Id { get; }

    public IPEndPoint Remote { get; }

    public string? AccountId { get; set; }

    public RoleRecord? Role { get; set; }

    /// <summary>Queues a message; a client whose queue is full is too slow and is dropped.</summary>
    public void Send(ushort moduleId, ushort functionId, byte[] payload)
    {
        if (FrameCodec.HeaderSize(_options.WithKeyIndex) + payload.Length > FrameCodec.MaxBodyLength)
        {
            throw new ArgumentException($"A payload of {payload.Length} bytes cannot be framed.", nameof(payload));
        }

        if (!_outgoing.Writer.TryWrite(new OutgoingMessage(moduleId, functionId, payload)))
        {
            Drop("send queue full");
        }
    }

    public void Drop(string reason)
    {
        _dropReason ??= reason;
        try
        {
            _stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // A broadcast can reach a session that has just ended; there is nothing left to stop.
        }
    }

    public async Task RunAsync()
    {
        var token = _stop.Token;
        var writing = WriteLoopAsync(token);
        try
        {
            await ReadLoopAsync(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is ProtocolViolationException or IOException or SocketException or EndOfStreamException)
        {
            _dropReason ??= e is EndOfStreamException ? "disconnected" : e.Message;
        }
        finally
        {
            _stop.Cancel();
            _outgoing.Writer.TryComplete();
            await writing;
        }

        Log.Debug($"game server: client {Id} ({Remote}) left: {_dropReason ?? "server stopped"}");
    }

    public void Dispose()
    {
        _stream.Dispose();
        _stop.Dispose();
        _receiveKeys.Dispose();
        _sendKeys.Dispose();
    }

    private async Task ReadLoopAsync(CancellationToken token)
    {
        var lengthField = new byte[FrameCodec.LengthFieldSize];
        // The idle timer runs on the server's clock, so a test can move it instead of waiting.
        using var idle = new CancellationTokenSource(Timeout.InfiniteTimeSpan, _options.Time);
        using var stopping = token.UnsafeRegister(static s => ((CancellationTokenSource)s!).Cancel(), idle);
        while (true)
        {
            idle.CancelAfter(_options.IdleTimeout);
            await ReadOrIdleAsync(lengthField, idle.Token, token);
            var length = FrameCodec.ReadLength(lengthField);
            if (!FrameCodec.IsReceivableLength(length))
            {
                throw new ProtocolViolationException($"frame length {length}");
            }

            if (length == 0)
            {
                continue;
            }

            var body = ArrayPool<byte>.Shared.Rent(length);
            try
            {
                await ReadOrIdleAsync(body.AsMemory(0, length), idle.Token, token);
                await HandleBodyAsync(body.AsMemory(0, length), token);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(body);
            }
        }
    }

    private async Task ReadOrIdleAsync(Memory<byte> destination, CancellationToken idle, CancellationToken stop)
    {
        try
        {
            await _stream.ReadExactlyAsync(destination, idle);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            throw new ProtocolViolationException("idle for too long");
        }
    }

    private async Task HandleBodyAsync(ReadOnlyMemory<byte> body, CancellationToken token)
    {
        if (!FrameCodec.TryReadHeader(body.Span, _options.WithKeyIndex, out var header))
        {
            throw new ProtocolViolationException($"frame body of {body.Length} bytes");
        }

        var cipher = _receiveKeys.For(header.KeyIndex) ?? throw new ProtocolViolationException($"unknown key index {header.KeyIndex}");
        var payload = cipher.Decrypt(header.Payload(body.Span));
        _peerKeyIndex = header.KeyIndex;
        try
        {
            await _protocol.HandleAsync(this, header.ModuleId, header.FunctionId, payload, token);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentOutOfRangeException)
        {
            throw new ProtocolViolationException($"payload of message {header.ModuleId}.{header.FunctionId} does not decode");
        }
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        try
        {
            await foreach (var message in _outgoing.Reader.ReadAllAsync(token))
            {
                await WriteFrameAsync(message, token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            Drop(e is OperationCanceledException ? "stopped" : "send failed");
        }
    }

    private async Task WriteFrameAsync(OutgoingMessage message, CancellationToken token)
    {
        var keyIndex = _options.WithKeyIndex ? _peerKeyIndex : (byte)0;
        var encrypted = _sendKeys.For(keyIndex)!.Encrypt(message.Payload);
        var size = FrameCodec.FrameSize(_options.WithKeyIndex, encrypted.Length);
        var frame = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            FrameCodec.WriteFrame(frame, _options.WithKeyIndex, keyIndex, message.ModuleId, message.FunctionId, encrypted);
            await _stream.WriteAsync(frame.AsMemory(0, size), token);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(frame);
        }
    }
}
