using System.Net.NetworkInformation;

namespace Engine.Services;

/// <summary>
/// The machine's reachability without listing its interfaces on every read: listing them costs
/// tens of kilobytes and a fraction of a millisecond, and the socket client reads reachability every
/// frame. A probe runs on the first read, then only after a network-change notification (or, where
/// the platform sends none, whenever a second has passed), and never more than once a second.
/// </summary>
internal sealed class ReachabilityMonitor : IDisposable
{
    /// <summary>The shortest time between two probes, in seconds.</summary>
    public const double ProbeInterval = 1.0;

    private readonly Func<NetworkReachability> _probe;
    private readonly Func<double> _now;
    private readonly bool _notified;
    private NetworkReachability _value;
    private double _probedAt = double.NegativeInfinity;
    private int _changed = 1;
    private Action? _unsubscribe;

    /// <param name="probe">Reads the machine's reachability now.</param>
    /// <param name="now">Seconds on the engine's clock.</param>
    /// <param name="notified">Whether <see cref="MarkChanged"/> will be called on every network change.</param>
    public ReachabilityMonitor(Func<NetworkReachability> probe, Func<double> now, bool notified)
    {
        _probe = probe;
        _now = now;
        _notified = notified;
    }

    public NetworkReachability Current
    {
        get
        {
            var now = _now();
            if (now - _probedAt >= ProbeInterval && (!_notified || Interlocked.Exchange(ref _changed, 0) == 1))
            {
                _value = _probe();
                _probedAt = now;
            }

            return _value;
        }
    }

    /// <summary>Builds a monitor of this machine's interfaces, fed by the platform's change notifications where it has them.</summary>
    public static ReachabilityMonitor ForThisMachine(Func<double> now)
    {
        ReachabilityMonitor? monitor = null;
        var notified = TrySubscribe(() => monitor?.MarkChanged());
        monitor = new ReachabilityMonitor(ProbeInterfaces, now, notified.Subscribed) { _unsubscribe = notified.Unsubscribe };
        return monitor;
    }

    /// <summary>A network change: the next read after the interval probes again. Any thread.</summary>
    public void MarkChanged() => Volatile.Write(ref _changed, 1);

    public void Dispose()
    {
        _unsubscribe?.Invoke();
        _unsubscribe = null;
    }

    private static (bool Subscribed, Action? Unsubscribe) TrySubscribe(Action changed)
    {
        NetworkAddressChangedEventHandler onAddress = (_, _) => changed();
        NetworkAvailabilityChangedEventHandler onAvailability = (_, _) => changed();
        void Unsubscribe()
        {
            NetworkChange.NetworkAddressChanged -= onAddress;
            NetworkChange.NetworkAvailabilityChanged -= onAvailability;
        }

        try
        {
            NetworkChange.NetworkAddressChanged += onAddress;
            NetworkChange.NetworkAvailabilityChanged += onAvailability;
            return (true, Unsubscribe);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            Unsubscribe();
            return (false, null);
        }
    }

    private static NetworkReachability ProbeInterfaces()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ViaMobileData
                        : NetworkReachability.ViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }

        return NetworkReachability.NotReachable;
    }
}
