/*
 * The answers ReachabilityMonitor gives; NotReachable is the zero value, hence the default.
 */
namespace Engine.Services;

public enum NetworkReachability
{
    NotReachable,
    ViaMobileData,
    ViaLocalAreaNetwork,
}
