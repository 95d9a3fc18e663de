namespace DevStack.GameServer;

/// <summary>
/// A tick shared by every session of one server. A session that has just written waits for the next
/// tick before it writes again, so under load each write carries all that queued meanwhile: a
/// broadcast to many busy clients then costs a system call per client per tick, not per message.
/// </summary>
internal sealed class SendClock : IAsyncDisposable
{
    private readonly PeriodicTimer _timer;
    private readonly Task _ticking;
    private TaskCompletionSource _next = NewTick();

    public SendClock(TimeSpan interval, TimeProvider time)
    {
        Interval = interval;
        _timer = new PeriodicTimer(interval, time);
        _ticking = TickAsync();
    }

    public TimeSpan Interval { get; }

    /// <summary>Completes at the next tick, or when the clock stops.</summary>
    public Task NextTick => Volatile.Read(ref _next).Task;

    public async ValueTask DisposeAsync()
    {
        _timer.Dispose();
        await _ticking;
        Volatile.Read(ref _next).TrySetResult();
    }

    private static TaskCompletionSource NewTick() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task TickAsync()
    {
        while (await _timer.WaitForNextTickAsync())
        {
            Interlocked.Exchange(ref _next, NewTick()).TrySetResult();
        }
    }
}
