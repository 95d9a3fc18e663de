namespace Host.Sdk.Partners;

/// <summary>
/// Keys, ids and addresses of the partner SDKs. The app entry replaces <see cref="Current"/> from
/// the settings file; the defaults have the right form and point at nothing real.
/// </summary>
public sealed class PartnerSettings
{
    public static PartnerSettings Current { get; set; } = new();

    /// <summary>The second analytics service's application id (32 hexadecimal digits).</summary>
    public string EventAnalyticsAppId { get; init; } = "5f3c8a1e9b7d4c2a8e6f1b3d5a7c9e0f";

    /// <summary>The second analytics service's report server.</summary>
    public string EventAnalyticsServerUrl { get; init; } = "http://127.0.0.1/collect";

    /// <summary>The advertising-attribution app log's application id (6 decimal digits).</summary>
    public string AppLogAppId { get; init; } = "100001";

    /// <summary>The fixed channel text the app log is started with.</summary>
    public string AppLogChannel { get; init; } = "nimbo";

    /// <summary>The advertising-conversion SDK's user action set id (decimal digits).</summary>
    public string ConversionUserActionSetId { get; init; } = "1100000001";

    /// <summary>The advertising-conversion SDK's secret key (32 hexadecimal digits); never logged.</summary>
    public string ConversionAppSecretKey { get; init; } = "a1b2c3d4e5f60718293a4b5c6d7e8f90";

    /// <summary>The crash-report agent's application id (10 hexadecimal digits).</summary>
    public string CrashReportAppId { get; init; } = "3e5a7c9b1d";

    /// <summary>The customer-service chat's application key (32 hexadecimal digits).</summary>
    public string ChatAppKey { get; init; } = "c0ffee00c0ffee00c0ffee00c0ffee00";

    /// <summary>The customer-service chat's API address.</summary>
    public string ChatHostUrl { get; init; } = "http://127.0.0.1/chat/";
}
