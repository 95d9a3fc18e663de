using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Threading.Channels;

namespace DevStack.GameServer;

/// <summary>
/// The send side of one session: whole frames queue up from any thread, and one loop writes all
/// that are queued in one vectored write. A client written to less than a send-clock tick ago gets
/// its next write at the next tick, so a busy client costs a system call per tick, not per frame.
/// </summary>
internal sealed class FrameSender(Socket socket, SendClock clock, int queueLimit, TimeProvider time)
{
    // Frames sent in one vectored write; far below the system's limit of buffers per call.
    private const int MaxFramesPerWrite = 256;

    private readonly ConcurrentQueue<byte[]> _queue = new();
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private int _queued;
    private int _wakeRequested;

    /// <summary>Queues a frame, which may be shared with other sessions; false when the queue is full.</summary>
    public bool TryQueue(byte[] frame)
    {
        if (Interlocked.Increment(ref _queued) > queueLimit)
        {
            Interlocked.Decrement(ref _queued);
            return false;
        }

        _queue.Enqueue(frame);
        if (Volatile.Read(ref _wakeRequested) == 0 && Interlocked.Exchange(ref _wakeRequested, 1) == 0)
        {
            _wake.Writer.TryWrite(true);
        }

        return true;
    }

    /// <summary>Writes queued frames until cancelled; a failed write ends it with the socket's error.</summary>
    public async Task RunAsync(CancellationToken token)
    {
        var batch = new List<ArraySegment<byte>>();
        long lastWrite = 0;
        while (true)
        {
            await _wake.Reader.ReadAsync(token);
            if (lastWrite != 0 && time.GetElapsedTime(lastWrite) < clock.Interval)
            {
                // The tick comes within the interval, also for a session being dropped.
                await clock.NextTick;
                token.ThrowIfCancellationRequested();
            }

            // Frames queued from here on ask for another wake-up, so none is left behind.
            Volatile.Write(ref _wakeRequested, 0);
            while (true)
            {
                while (batch.Count < MaxFramesPerWrite && _queue.TryDequeue(out var frame))
                {
                    batch.Add(frame);
                }

                if (batch.Count == 0)
                {
                    break;
                }

                Interlocked.Add(ref _queued, -batch.Count);
                await SendAllAsync(batch);
                batch.Clear();
                lastWrite = time.GetTimestamp();
            }
        }
    }

    private async Task SendAllAsync(List<ArraySegment<byte>> frames)
    {
        var remaining = 0;
        foreach (var frame in frames)
        {
            remaining += frame.Count;
        }

        while (remaining > 0)
        {
            var sent = await socket.SendAsync(frames, SocketFlags.None);
            if (sent <= 0)
            {
                throw new IOException("The connection took no more bytes.");
            }

            remaining -= sent;
            Skip(frames, sent);
        }
    }

    // Drops what a partial write has sent from the front of the list.
    private static void Skip(List<ArraySegment<byte>> frames, int sent)
    {
        var whole = 0;
        while (whole < frames.Count && sent >= frames[whole].Count)
        {
            sent -= frames[whole].Count;
            whole++;
        }

        frames.RemoveRange(0, whole);
        if (sent > 0)
        {
            frames[0] = frames[0][sent..];
        }
    }
}
