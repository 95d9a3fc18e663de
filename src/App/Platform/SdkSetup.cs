using App.Services;
using App.Settings;
using Engine.Services;
using Platform.Desktop.Bots;
using Platform.Desktop.Partners;
using Platform.Desktop.Sdk;

namespace App.Platform;

/// <summary>
/// The one place the publisher SDK's desktop side and the partner SDKs are put together: the desktop
/// modules (consent, login, payment...) with the endpoints they use, the partner stand-ins recording
/// to the analytics collector, and, for bot runs, the autopilots that answer the dialogs and the init panel.
/// </summary>
public static class SdkSetup
{
    public static DesktopSdkBridge Install(AppSettings settings, Endpoints endpoints)
    {
        DesktopPartners.Install(new DesktopPartnerOptions { EndpointUrl = endpoints.AnalyticsUrl.Length == 0 ? null : endpoints.AnalyticsUrl });
        var bridge = DesktopSdk.Install(new DesktopSdkOptions
        {
            PublisherUrl = new Uri(endpoints.PublisherUrl),
            VersionCheckUrl = endpoints.VersionCheckUrl.Length == 0 ? null : new Uri(endpoints.VersionCheckUrl),
            AppId = settings.AppId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ClientVersion = Engine.Runtime.Current.Application.Version,
        });
        if (settings.Bot)
        {
            DialogAutopilot.Install();
            InitPanelAutopilot.Install();
        }

        Log.Debug($"SDK: publisher service {endpoints.PublisherUrl}, analytics {Describe(endpoints.AnalyticsUrl)}, app id {settings.AppId}{(settings.Bot ? ", dialogs and init panel answered by the autopilots" : string.Empty)}");
        return bridge;
    }

    /// <summary>Takes the SDK seams away again.</summary>
    public static void Uninstall()
    {
        Host.Sdk.NativeSdkBridge.Current = null;
        Host.Sdk.Partners.AppStoreSdk.Current = null;
        DesktopPartners.Uninstall();
    }

    private static string Describe(string url) => url.Length == 0 ? "none" : url;
}
