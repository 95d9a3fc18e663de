using System.Collections.Concurrent;
using Engine.Services;

namespace Engine.Loop;

/// <summary>Work posted from other threads, run on the main thread early in the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => _queue.Count;

    internal void Drain()
    {
        // Only what was queued before the drain started runs now; later posts wait a frame.
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "in work posted to the main thread");
            }
        }
    }
}
