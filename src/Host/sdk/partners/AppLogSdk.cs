namespace Host.Sdk.Partners;

/// <summary>The platform's app log SDK, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class AppLogSdk
{
    public static IAppLogSdk? Current { get; set; }
}
