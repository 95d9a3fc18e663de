using System.Diagnostics;

namespace DevStack.GameServer;

/// <summary>
/// A thread that writes for a share of the sessions. Each round it gives every session of its share
/// one vectored write of all that waits for it, and rounds are at least the send interval apart while
/// there is work: under load a client gets one system call per interval, not one per message, and
/// no task is scheduled per write. Idle, the thread sleeps until a frame is queued.
/// </summary>
internal sealed class SendShard : IDisposable
{
    // Frames sent in one vectored write; far below the system's limit of buffers per call.
    public const int MaxFramesPerWrite = 256;

    private readonly TimeSpan _interval;

    /// <summary>The shard's buffer that a write's frames are copied into.</summary>
    public byte[] Gather { get; } = new byte[64 * 1024];

    private readonly Thread _thread;
    private readonly ManualResetEventSlim _work = new();
    private readonly Lock _changing = new();
    private readonly HashSet<SessionOutput> _members = [];
    private SessionOutput[] _outputs = [];
    private bool _changed;
    private volatile bool _stopping;

    public SendShard(TimeSpan interval, string name)
    {
        _interval = interval;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Add(SessionOutput output)
    {
        lock (_changing)
        {
            _changed |= _members.Add(output);
        }
    }

    public void Remove(SessionOutput output)
    {
        lock (_changing)
        {
            _changed |= _members.Remove(output);
        }
    }

    /// <summary>Asks for a round: a frame is waiting.</summary>
    public void Signal() => _work.Set();

    public void Dispose()
    {
        _stopping = true;
        _work.Set();
        _thread.Join();
        _work.Dispose();
    }

    // The members as an array, copied again only in a round after a change.
    private SessionOutput[] Members()
    {
        lock (_changing)
        {
            if (_changed)
            {
                _outputs = [.. _members];
                _changed = false;
            }

            return _outputs;
        }
    }

    private void Run()
    {
        var batch = new List<ArraySegment<byte>>(MaxFramesPerWrite);
        while (true)
        {
            _work.Wait();
            if (_stopping)
            {
                return;
            }

            // Reset before the round: a frame queued during it asks for the next one.
            _work.Reset();
            var started = Stopwatch.GetTimestamp();
            var pending = false;
            foreach (var output in Members())
            {
                pending |= output.Flush(batch);
            }

            if (pending)
            {
                _work.Set();
            }

            var rest = _interval - Stopwatch.GetElapsedTime(started);
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }
    }
}
