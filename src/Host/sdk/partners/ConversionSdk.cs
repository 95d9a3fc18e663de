namespace Host.Sdk.Partners;

/// <summary>The platform's advertising-conversion SDK, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class ConversionSdk
{
    public static IConversionSdk? Current { get; set; }
}
