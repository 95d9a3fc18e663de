namespace Host.Sdk.Partners;

/// <summary>The platform's app store SDK, installed by the app entry; without one the prompt is logged and skipped.</summary>
public static class AppStoreSdk
{
    public static IAppStoreSdk? Current { get; set; }
}
