namespace Host.Sdk.Partners;

/// <summary>The platform's push SDK, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class PushSdk
{
    public static IPushSdk? Current { get; set; }
}
