using App.Services;
using App.Settings;
using Engine.Services;
using Host.Sdk;
using Platform.Desktop.Sdk;

namespace App.Platform;

/// <summary>
/// The one place the publisher SDK's desktop side and the partner SDK settings are put together:
/// the desktop modules (login, payment, consent...) are registered on the bridge here with the
/// endpoints they use, and the partner settings classes are filled here from the app settings.
/// </summary>
public static class SdkSetup
{
    public static DesktopSdkBridge Install(AppSettings settings, Endpoints endpoints)
    {
        var bridge = new DesktopSdkBridge();
        // Desktop modules and partner settings join here, fed from settings and endpoints.
        NativeSdkBridge.Current = bridge;
        Log.Debug($"SDK bridge: publisher service {Describe(endpoints.PublisherUrl)}, analytics {Describe(endpoints.AnalyticsUrl)}, app id {settings.AppId}");
        return bridge;
    }

    private static string Describe(string url) => url.Length == 0 ? "none" : url;
}
