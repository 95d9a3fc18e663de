namespace Platform.Desktop.Sdk;

/// <summary>How the desktop SDK modules are set up: the services they talk to and the ids they hand out.</summary>
public sealed class DesktopSdkOptions
{
    /// <summary>The publisher service (accounts, orders, real name, rules for minors, products).</summary>
    public required Uri PublisherUrl { get; init; }

    /// <summary>Where the latest published client version is read for the update prompt; none disables the check.</summary>
    public Uri? VersionCheckUrl { get; init; }

    public string AppId { get; init; } = "desktop";

    public string ChannelId { get; init; } = "8";

    /// <summary>The running client's version, compared with the published one.</summary>
    public string ClientVersion { get; init; } = "1.0.0";

    /// <summary>The payment code the payment getter and login answers carry.</summary>
    public string PaymentCode { get; init; } = "desktop-pay";

    /// <summary>The locale of product names; the system's UI culture when null, "zh-CN" when that names none.</summary>
    public string? Locale { get; init; }

    /// <summary>A shared HTTP client; the SDK makes its own when null.</summary>
    public HttpClient? Http { get; init; }
}
