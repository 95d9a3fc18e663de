namespace Host.Sdk.Partners;

/// <summary>The platform's crash-report agent, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class CrashReportSdk
{
    public static ICrashReportSdk? Current { get; set; }
}
