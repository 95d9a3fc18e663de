/*
 * Builds the bridge, its modules and the update prompt from one set of options, then publishes
 * them through static Current properties for the host to reach. The combine and anti-addiction
 * modules receive the same SdkAccount, so a login in one is seen by the other.
 */
using Engine.Web;
using Host.Sdk;
using Host.Sdk.Partners;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Sdk;

/// <summary>Plugs the desktop's native side of the publisher SDK in: the bridge with every module, and the store's update prompt.</summary>
public static class DesktopSdk
{
    public static DesktopSdkBridge Install(DesktopSdkOptions options)
    {
        // Shared with the update prompt; PublisherClient does not dispose a client handed to it.
        var http = options.Http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15), MaxResponseContentBufferSize = WebLimits.MaxAnswerBytes };
        var account = new SdkAccount(new PublisherClient(options.PublisherUrl, http), options);
        var bridge = new DesktopSdkBridge();
        bridge.Register(PrivacyModule.ModuleName, new PrivacyModule(bridge.Answers));
        bridge.Register(CombineModule.ModuleName, new CombineModule(bridge.Answers, account));
        bridge.Register(AntiAddictionModule.ModuleName, new AntiAddictionModule(bridge.Answers, account));
        bridge.Register(ServiceModule.ModuleName, new ServiceModule(bridge.Answers));
        // Published only after the modules are registered, so a caller never finds a half-filled
        // bridge.
        NativeSdkBridge.Current = bridge;
        AppStoreSdk.Current = new DesktopAppStoreSdk(http, options);
        return bridge;
    }
}
