namespace Host.Sdk.Partners;

/// <summary>The platform's second analytics service, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class EventAnalyticsSdk
{
    public static IEventAnalyticsSdk? Current { get; set; }
}
