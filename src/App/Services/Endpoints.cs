using App.Settings;

namespace App.Services;

/// <summary>
/// The addresses the client talks to, from the settings or from the local stack it started. The version
/// check of the update prompt is the local services' own; remote settings name none.
/// </summary>
public sealed record Endpoints(string LoginAddressUrl, string NoticeUrl, string GameServerHost, int GameServerPort, string PublisherUrl, string AnalyticsUrl, string VersionCheckUrl = "")
{
    /// <summary>Remote endpoints as the settings name them.</summary>
    public static Endpoints FromSettings(AppSettings settings)
    {
        var colon = settings.GameServer.LastIndexOf(':');
        return new Endpoints(
            settings.LoginAddressUrl,
            settings.NoticeUrl,
            settings.GameServer[..colon],
            int.Parse(settings.GameServer[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture),
            settings.PublisherUrl,
            settings.AnalyticsUrl);
    }
}
