/*
 * Forwards crash-report calls to the installed agent, which Sdk looks up anew on each call, so a
 * null result skips just that call. The component publishes itself as instance when it is created.
 */
using Engine.Scene;
using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>The crash-report agent's wrapper: started in the consent sequence, reports on demand.</summary>
public sealed class BuglyManager : Component
{
    public static BuglyManager? instance { get; private set; }

    public void init()
    {
        if (Sdk(nameof(init)) is { } sdk)
        {
            // The app id is read when init runs, and the agent is initialised before its handler
            // and log level are set.
            sdk.Init(PartnerSettings.Current.CrashReportAppId);
            sdk.EnableExceptionHandler();
            sdk.SetAutoReportLogLevel(LogLevel.Error);
        }
    }

    public void SetUserId(string id) => Sdk(nameof(SetUserId))?.SetUserId(id);

    public void ReportException(string name, string msg, string stackTrace) => Sdk(nameof(ReportException))?.ReportException(name, msg, stackTrace);

    protected override void OnCreate() => instance = this;

    private static ICrashReportSdk? Sdk(string call) => PartnerSdk.Resolve(CrashReportSdk.Current, "BuglyManager." + call);
}
