using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>Puts the desktop partner SDKs behind every partner seam of the host.</summary>
public static class DesktopPartners
{
    private static RecordPoster? _poster;
    private static DesktopCrashReports? _crashReports;
    private static DesktopPush? _push;

    /// <summary>Installs a fresh set, replacing any installed before.</summary>
    public static void Install(DesktopPartnerOptions options)
    {
        Uninstall();
        _poster = options.EndpointUrl is { } url ? new RecordPoster(new Uri(url)) : null;
        var recorder = new PartnerRecorder(options.Clock ?? (static () => DateTimeOffset.Now), _poster);
        _crashReports = new DesktopCrashReports(recorder);
        _push = new DesktopPush(recorder);
        PushSdk.Current = _push;
        AnalyticsEngineSdk.Current = new DesktopAnalyticsEngine(recorder);
        EventAnalyticsSdk.Current = new DesktopEventAnalytics(recorder);
        AttributionSdk.Current = new DesktopAttribution(recorder);
        AppLogSdk.Current = new DesktopAppLog(recorder);
        ConversionSdk.Current = new DesktopConversion(recorder);
        CrashReportSdk.Current = _crashReports;
        CustomerChatSdk.Current = new DesktopCustomerChat(recorder);
        ShareSdk.Current = new DesktopShare(recorder);
    }

    /// <summary>Empties every seam, detaches the crash handlers and the notification hook, and sends what is still queued.</summary>
    public static void Uninstall()
    {
        PushSdk.Current = null;
        AnalyticsEngineSdk.Current = null;
        EventAnalyticsSdk.Current = null;
        AttributionSdk.Current = null;
        AppLogSdk.Current = null;
        ConversionSdk.Current = null;
        CrashReportSdk.Current = null;
        CustomerChatSdk.Current = null;
        ShareSdk.Current = null;
        _crashReports?.Dispose();
        _crashReports = null;
        _push?.Dispose();
        _push = null;
        _poster?.Dispose();
        _poster = null;
    }
}
