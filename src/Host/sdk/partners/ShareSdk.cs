namespace Host.Sdk.Partners;

/// <summary>The platform's sharing SDK, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class ShareSdk
{
    public static IShareSdk? Current { get; set; }
}
