/*
 * Copies the loaded settings into the static state that the host, net and web layers read. Service
 * addresses come from the endpoints in use rather than from the settings, because a local stack
 * picks its own; the keys, limits and modes come from the settings.
 */
using App.Services;
using Engine.Web;
using Host.Net;
using Host.Shell;

namespace App.Settings;

/// <summary>Fills the host's and net layer's settings from the app settings and the endpoints in use.</summary>
public static class SettingsApplier
{
    public static void Apply(AppSettings settings, Endpoints endpoints)
    {
        // The whole object is replaced, so code still holding the earlier Current keeps the old
        // values. An empty MainModule falls back to the host's default.
        HostSettings.Current = new HostSettings
        {
            AppId = settings.AppId,
            LoginAddressUrl = endpoints.LoginAddressUrl,
            NoticeUrl = endpoints.NoticeUrl,
            NoticeSecret = settings.NoticeSecret,
            NotchHeight = settings.NotchHeight,
            AttributionAppKey = settings.AttributionAppKey,
            AnalyticsEngineAccessToken = settings.AnalyticsAccessToken,
            BotMode = settings.Bot,
            BotChatSeconds = settings.BotChatSeconds,
            MainModule = settings.MainModule.Length > 0 ? settings.MainModule : new HostSettings().MainModule,
        };
        NetSettings.DefaultKey = settings.PacketKey;
        NetSettings.MainGameServerHost = endpoints.GameServerHost;
        NetSettings.MainGameServerPort = endpoints.GameServerPort;
        UserCenter.gameArea = settings.Area;
        WebLimits.MaxAnswerBytes = settings.WebAnswerLimit;
    }
}
