using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Privacy;

namespace Host.Sdk;

/// <summary>The SDK layer's process-wide state as a whole.</summary>
internal static class SdkLayer
{
    /// <summary>Forgets every facade, answer object and manager, so a new boot in the same process starts fresh (tests and benchmarks).</summary>
    internal static void Reset()
    {
        NBCombineBridge.Reset();
        NBAntiAddictionBridge.Reset();
        NBPrivacyBridge.Reset();
        NBCombineBridgeManager.Reset();
        NBPrivacyManager.Reset();
    }
}
