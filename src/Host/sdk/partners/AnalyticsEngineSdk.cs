namespace Host.Sdk.Partners;

/// <summary>The platform's analytics engine, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class AnalyticsEngineSdk
{
    public static IAnalyticsEngineSdk? Current { get; set; }
}
