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
}
