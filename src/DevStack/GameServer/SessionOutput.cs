using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;

namespace DevStack.GameServer;

/// <summary>
/// What waits to be sent to one client: its own replies, and the broadcasts from its position in the
/// server's log once it is in the game, in the order they happened. Written only by its send shard,
/// with non-blocking vectored writes; bytes the client's socket cannot take yet stay for the next round.
/// </summary>
internal sealed class SessionOutput
{
    private readonly Socket _socket;
    private readonly BroadcastLog _log;
    private readonly SendShard _shard;
    private readonly int _queueLimit;
    private readonly Func<byte> _keyIndex;
    private readonly Action<string> _drop;

    // Each reply with the log's head when it was queued: the broadcasts before it go first.
    private readonly ConcurrentQueue<(long Position, byte[] Frame)> _replies = new();
    private List<ArraySegment<byte>>? _unsent;
    private int _replyCount;
    private long _cursor;
    private volatile bool _inGame;
    private volatile bool _closed;
    private long _blockedSince;

    public SessionOutput(Socket socket, BroadcastLog log, SendShard shard, int queueLimit, Func<byte> keyIndex, Action<string> drop)
    {
        _socket = socket;
        _log = log;
        _shard = shard;
        _queueLimit = queueLimit;
        _keyIndex = keyIndex;
        _drop = drop;

        // Writes never wait: what the socket cannot take stays queued. Receiving is unaffected.
        socket.Blocking = false;
        shard.Add(this);
    }

    /// <summary>Queues a reply frame; false when so much waits that the client counts as too slow.</summary>
    public bool TryQueueReply(byte[] frame)
    {
        if (Interlocked.Increment(ref _replyCount) > _queueLimit * 4)
        {
            Interlocked.Decrement(ref _replyCount);
            return false;
        }

        _replies.Enqueue((_log.Head, frame));
        _shard.Signal();
        return true;
    }

    /// <summary>From now on the client gets every broadcast.</summary>
    public void JoinBroadcasts()
    {
        _cursor = _log.Head;
        _inGame = true;
    }

    public void Close()
    {
        _closed = true;
        _shard.Remove(this);
    }

    /// <summary>Writes what waits, using <paramref name="batch"/> as scratch; true when some is still waiting.</summary>
    public bool Flush(List<ArraySegment<byte>> batch)
    {
        if (_closed)
        {
            return false;
        }

        try
        {
            while (true)
            {
                batch.Clear();
                if (_unsent is { Count: > 0 })
                {
                    batch.AddRange(_unsent);
                    _unsent.Clear();
                }

                if (!Fill(batch))
                {
                    return false;
                }

                if (batch.Count == 0)
                {
                    _blockedSince = 0;
                    return false;
                }

                var full = batch.Count >= SendShard.MaxFramesPerWrite;
                if (!Send(batch))
                {
                    return KeepWaiting();
                }

                _blockedSince = 0;
                if (!full)
                {
                    return false;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Fail("send failed");
            return false;
        }
    }

    // Replies and broadcasts in the order they happened, up to one write's worth.
    private bool Fill(List<ArraySegment<byte>> batch)
    {
        while (batch.Count < SendShard.MaxFramesPerWrite)
        {
            if (_replies.TryPeek(out var reply) && (!_inGame || reply.Position <= _cursor))
            {
                _replies.TryDequeue(out _);
                Interlocked.Decrement(ref _replyCount);
                batch.Add(reply.Frame);
            }
            else if (_inGame && _cursor < _log.Head)
            {
                var entry = _log.Find(_cursor);
                if (entry is null)
                {
                    Fail($"too slow: more than {_log.Capacity} broadcasts behind");
                    return false;
                }

                batch.Add(entry.For(_keyIndex()));
                _cursor++;
            }
            else
            {
                break;
            }
        }

        return true;
    }

    // One non-blocking vectored write; false when the socket took only part, the rest kept for later.
    private bool Send(List<ArraySegment<byte>> batch)
    {
        var total = 0;
        foreach (var frame in batch)
        {
            total += frame.Count;
        }

        int sent;
        SocketError error;
        if (total <= _shard.Gather.Length)
        {
            var at = 0;
            foreach (var frame in batch)
            {
                frame.AsSpan().CopyTo(_shard.Gather.AsSpan(at));
                at += frame.Count;
            }

            sent = _socket.Send(_shard.Gather.AsSpan(0, total), SocketFlags.None, out error);
        }
        else
        {
            sent = _socket.Send(batch, SocketFlags.None, out error);
        }

        if (error is not (SocketError.Success or SocketError.WouldBlock))
        {
            throw new SocketException((int)error);
        }

        if (error == SocketError.Success && sent == total)
        {
            return true;
        }

        _unsent ??= [];
        var skipped = error == SocketError.WouldBlock ? 0 : sent;
        foreach (var frame in batch)
        {
            if (skipped >= frame.Count)
            {
                skipped -= frame.Count;
                continue;
            }

            _unsent.Add(frame[skipped..]);
            skipped = 0;
        }

        return false;
    }

    // The client's socket is full: it may wait, unless too much has piled up behind it.
    private bool KeepWaiting()
    {
        if (_blockedSince == 0)
        {
            _blockedSince = Stopwatch.GetTimestamp();
        }

        var waiting = Volatile.Read(ref _replyCount) + (_inGame ? _log.Head - _cursor : 0) + _unsent!.Count;
        if (waiting > _queueLimit)
        {
            Fail($"too slow: {waiting} messages waiting, the client has taken no bytes for {Stopwatch.GetElapsedTime(_blockedSince).TotalMilliseconds:F0} ms");
            return false;
        }

        return true;
    }

    private void Fail(string reason)
    {
        _closed = true;
        _drop(reason);
    }
}
