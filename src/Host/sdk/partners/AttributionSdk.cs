namespace Host.Sdk.Partners;

/// <summary>The platform's attribution SDK, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class AttributionSdk
{
    public static IAttributionSdk? Current { get; set; }
}
