namespace Host.Shell;

/// <summary>
/// Values the host reads from the application's settings (the app entry fills them from the
/// settings file and the command line before the boot scene starts). Defaults suit a run against
/// the local services.
/// </summary>
public sealed class HostSettings
{
    public static HostSettings Current { get; set; } = new();

    /// <summary>The four-digit application id copied into step records.</summary>
    public int AppId { get; init; } = 1001;

    /// <summary>The public-notice endpoint; each request signs a fresh "ts" with <see cref="NoticeSecret"/>.</summary>
    public string NoticeUrl { get; init; } = "http://127.0.0.1/api/get_public_notice.php";

    /// <summary>The secret the client shares with the notice service (the local services' default).</summary>
    public string NoticeSecret { get; init; } = "local-notice-secret";

    /// <summary>Stand-in for the phone's notch measurement: the top inset in pixels.</summary>
    public int NotchHeight { get; init; }

    /// <summary>The login-address endpoint the boot asks for its configuration.</summary>
    public string LoginAddressUrl { get; init; } = "http://127.0.0.1/api/get_login_address.php";

    /// <summary>The attribution SDK's application key (32 hexadecimal digits).</summary>
    public string AttributionAppKey { get; init; } = "0123456789abcdef0123456789abcdef";

    /// <summary>Lets a bot script drive the game: scripts see it as the global <c>BOT_MODE</c>.</summary>
    public bool BotMode { get; init; }

    /// <summary>How long a bot keeps chatting once in the lobby, one message a second (0: one message); scripts see <c>BOT_CHAT_SECONDS</c>.</summary>
    public int BotChatSeconds { get; init; }

    /// <summary>The script module run first; it defines the global <c>Facade</c>. An example of the gallery names its own.</summary>
    public string MainModule { get; init; } = "Game.ApplicationFacade";

    /// <summary>The analytics engine's access token (32 letters and digits).</summary>
    public string AnalyticsEngineAccessToken { get; init; } = "LocalAnalyticsAccessToken0000001";
}
