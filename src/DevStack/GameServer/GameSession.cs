using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Engine.Services;
using Host.Net;

namespace DevStack.GameServer;

/// <summary>
/// One connected client: a read loop that takes whole frames, decrypts them and hands them to the
/// protocol, and its output, which a send shard writes. Anything that breaks the frame format or the
/// protocol ends this session alone.
/// </summary>
/// <remarks>
/// Received bytes go into pooled pipe segments as they arrive and the segments go back as frames are
/// consumed; while no bytes are pending the session holds no receive buffer at all. So a frame that
/// declares a large body costs only what has really arrived, and only until the frame time-out.
/// </remarks>
internal sealed class GameSession : IDisposable
{
    private static readonly StreamPipeReaderOptions ReaderOptions = new(bufferSize: 4096, minimumReadSize: 1024, leaveOpen: true, useZeroByteReads: true);

    private readonly NetworkStream _stream;
    private readonly PipeReader _reader;
    private readonly GameServerOptions _options;
    private readonly GameProtocol _protocol;
    private readonly ServerCiphers _ciphers;
    private readonly SessionOutput _output;
    private readonly CancellationTokenSource _stop;
    private volatile string? _dropReason;

    // Replies use the key the client used last, so it can decrypt them before and after installing the server key.
    private volatile byte _peerKeyIndex;

    public GameSession(long id, Socket socket, GameServerOptions options, GameProtocol protocol, ServerCiphers ciphers, BroadcastLog broadcasts, SendShard shard, CancellationToken serverStop)
    {
        Id = id;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _reader = PipeReader.Create(_stream, ReaderOptions);
        _options = options;
        _protocol = protocol;
        _ciphers = ciphers;
        Remote = (IPEndPoint)socket.RemoteEndPoint!;
        _stop = CancellationTokenSource.CreateLinkedTokenSource(serverStop);
        _output = new SessionOutput(socket, broadcasts, shard, options.SendQueueLimit, () => ReplyKeyIndex, Drop);
    }

    public long Id { get; }

    public IPEndPoint Remote { get; }

    public string? AccountId { get; set; }

    /// <summary>The role in the game; once set, the client gets every broadcast.</summary>
    public RoleRecord? Role
    {
        get;
        set
        {
            if (field is null && value is not null)
            {
                _output.JoinBroadcasts();
            }

            field = value;
        }
    }

    /// <summary>The key index this client's frames are sent with: the index of the last frame it sent.</summary>
    public byte ReplyKeyIndex => _options.WithKeyIndex ? _peerKeyIndex : (byte)0;

    /// <summary>Encrypts and queues one message under the client's current key.</summary>
    public void Send(ushort moduleId, ushort functionId, byte[] payload)
    {
        if (FrameCodec.HeaderSize(_options.WithKeyIndex) + payload.Length > FrameCodec.MaxBodyLength)
        {
            throw new ArgumentException($"A payload of {payload.Length} bytes cannot be framed.", nameof(payload));
        }

        if (!_output.TryQueueReply(_ciphers.Frame(ReplyKeyIndex, moduleId, functionId, payload)))
        {
            Drop("too slow: its replies are piling up");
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
        try
        {
            await ReadLoopAsync(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is ProtocolViolationException or IOException or SocketException)
        {
            _dropReason ??= e.Message;
        }
        finally
        {
            _stop.Cancel();
            _output.Close();
            _stream.Dispose();
            await _reader.CompleteAsync();
        }

        Log.Debug($"game server: client {Id} ({Remote}) left: {_dropReason ?? "server stopped"}");
    }

    public void Dispose()
    {
        _stream.Dispose();
        _stop.Dispose();
    }

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        // The timers run on the server's clock, so a test can move it instead of waiting.
        using var deadline = new CancellationTokenSource(Timeout.InfiniteTimeSpan, _options.Time);
        using var stopping = stop.UnsafeRegister(static s => ((CancellationTokenSource)s!).Cancel(), deadline);
        long frameStarted = 0;
        while (true)
        {
            // Between frames the idle time-out applies; once a frame has begun, the rest of it must
            // come within the frame time-out, however slowly its bytes trickle in.
            var waited = frameStarted == 0 ? _options.IdleTimeout : _options.FrameTimeout - _options.Time.GetElapsedTime(frameStarted);
            deadline.CancelAfter(waited > TimeSpan.Zero ? waited : TimeSpan.Zero);
            ReadResult result;
            try
            {
                result = await _reader.ReadAsync(deadline.Token);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                throw new ProtocolViolationException(frameStarted == 0 ? "idle for too long" : "frame stalled");
            }

            var buffer = result.Buffer;
            var tookFrame = false;
            try
            {
                while (FrameSlicer.TryTake(ref buffer, out var body))
                {
                    tookFrame = true;
                    if (!body.IsEmpty)
                    {
                        await HandleBodyAsync(body, stop);
                    }
                }
            }
            catch (FrameLengthException e)
            {
                throw new ProtocolViolationException($"frame length {e.Length}");
            }

            if (buffer.IsEmpty)
            {
                frameStarted = 0;
            }
            else if (tookFrame || frameStarted == 0)
            {
                frameStarted = _options.Time.GetTimestamp();
            }

            _reader.AdvanceTo(buffer.Start, buffer.End);
            if (result.IsCompleted)
            {
                throw new ProtocolViolationException(buffer.IsEmpty ? "disconnected" : "disconnected in the middle of a frame");
            }
        }
    }

    private Task HandleBodyAsync(ReadOnlySequence<byte> body, CancellationToken stop)
    {
        var (header, payload) = Decode(body);
        _peerKeyIndex = header.KeyIndex;
        return HandleMessageAsync(header, payload, stop);
    }

    private (FrameHeader Header, byte[] Payload) Decode(in ReadOnlySequence<byte> body)
    {
        using var bytes = new ContiguousBytes(body);
        if (!FrameCodec.TryReadHeader(bytes.Span, _options.WithKeyIndex, out var header))
        {
            throw new ProtocolViolationException($"frame body of {body.Length} bytes");
        }

        var payload = _ciphers.Decrypt(header.KeyIndex, header.Payload(bytes.Span)) ?? throw new ProtocolViolationException($"unknown key index {header.KeyIndex}");
        return (header, payload);
    }

    private async Task HandleMessageAsync(FrameHeader header, byte[] payload, CancellationToken stop)
    {
        try
        {
            await _protocol.HandleAsync(this, header.ModuleId, header.FunctionId, payload, stop);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentOutOfRangeException)
        {
            throw new ProtocolViolationException($"payload of message {header.ModuleId}.{header.FunctionId} does not decode");
        }
    }
}
