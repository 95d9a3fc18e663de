/*
 * Drives a ReachabilityMonitor with a hand-set clock and a counting probe: _now is the time it
 * sees, _machine the answer Probe gives, and _probes the number of calls. Tests move _now and read
 * Current, which returns the remembered answer unless a new probe is due. Each test gets its own
 * instance, so the count starts at zero.
 */
using Engine.Headless;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class ReachabilityMonitorTests
{
    private double _now;
    private int _probes;
    private NetworkReachability _machine = NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>
    /// The first row probes at 0, 1.0 and 2.2, as 1.5 is only half a second after the previous
    /// probe. In the last row three changes within the first second lead to a single probe at 1.0.
    /// </summary>
    [Theory]
    // Without notifications: a probe on the first read, then whenever a second has passed.
    [InlineData(false, new double[] { 0, 0.5, 0.99, 1.0, 1.5, 2.2 }, new double[0], 3)]
    // With them: never again until a change, and then not before a second after the last probe.
    [InlineData(true, new double[] { 0, 5, 100 }, new double[0], 1)]
    [InlineData(true, new double[] { 0, 5, 100 }, new double[] { 4.0 }, 2)]
    [InlineData(true, new double[] { 0, 0.5, 0.9, 1.0 }, new double[] { 0.2, 0.3, 0.4 }, 2)]
    public void TheMachineIsProbedOnlyAsOftenAsItMayHaveChanged(bool notified, double[] reads, double[] changes, int expectedProbes)
    {
        using var monitor = new ReachabilityMonitor(Probe, () => _now, notified);
        var pendingChanges = new Queue<double>(changes);
        foreach (var read in reads)
        {
            // Reports each change due by this read before the clock moves, so MarkChanged runs
            // while _now still holds the time of the previous read.
            while (pendingChanges.TryPeek(out var change) && change <= read)
            {
                monitor.MarkChanged();
                pendingChanges.Dequeue();
            }

            _now = read;
            _ = monitor.Current;
        }

        Assert.Equal(expectedProbes, _probes);
    }

    [Fact]
    public void AChangeIsSeenAtTheFirstReadAfterTheInterval()
    {
        using var monitor = new ReachabilityMonitor(Probe, () => _now, notified: true);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, monitor.Current);

        _machine = NetworkReachability.NotReachable;
        monitor.MarkChanged();
        _now = 0.5;
        // A change is pending, but the last probe was at 0, so the old answer stands until a full
        // second has passed.
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, monitor.Current);
        _now = 1.0;
        Assert.Equal(NetworkReachability.NotReachable, monitor.Current);
    }

    [Fact]
    public void ReadingTheApplicationsReachabilityEveryFrameAllocatesNothing()
    {
        using var runner = new HeadlessRunner();
        // Read once before measuring, so one-time work on the first read is not counted.
        _ = Application.InternetReachability;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1_000; frame++)
        {
            _ = Application.InternetReachability;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private NetworkReachability Probe()
    {
        _probes++;
        return _machine;
    }
}
