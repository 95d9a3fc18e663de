/*
 * Collects failures from three sources and writes them as one kind of record: exceptions the game
 * hands in, exceptions nobody caught, and log lines of a high enough level. The last two arrive
 * through event subscriptions made on request, and flags keep each subscription single. All three
 * paths meet in one private method, which drops reports until Init has been called. Dispose must
 * run when the agent is replaced, or the old one would stay subscribed and go on reporting beside
 * the new one.
 */
using Engine.Services;
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>
/// The crash-report agent on the desktop. Once started, exceptions that nothing caught (with the
/// handler on) and engine log lines at the automatic level and above are recorded as reports,
/// beside the handled exceptions the game reports itself.
/// </summary>
public sealed class DesktopCrashReports : ICrashReportSdk, IDisposable
{
    public const string Sdk = "crash-reports";
    public const string ReportOperation = "Report";

    private readonly PartnerRecorder _recorder;
    /// <summary>
    /// Set by Init and read only in Report. Handlers may be attached before Init, but what they
    /// deliver until then is lost, not queued.
    /// </summary>
    private bool _started;
    private bool _handlerOn;
    private bool _listening;
    private LogLevel _autoReportLevel = LogLevel.Exception;
    private string _userId = string.Empty;

    internal DesktopCrashReports(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public void Init(string appId)
    {
        _recorder.Record(Sdk, nameof(Init), new { appId });
        _started = true;
    }

    public void EnableExceptionHandler()
    {
        _recorder.Record(Sdk, nameof(EnableExceptionHandler));
        // A second subscription would write each uncaught exception twice, so a repeated call is
        // only recorded.
        if (!_handlerOn)
        {
            _handlerOn = true;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        }
    }

    public void SetAutoReportLogLevel(LogLevel level)
    {
        _recorder.Record(Sdk, nameof(SetAutoReportLogLevel), new { level = level.ToString() });
        // Each call changes the threshold, while the subscription below is made only once.
        _autoReportLevel = level;
        if (!_listening)
        {
            _listening = true;
            Log.MessageReceived += OnLogMessage;
        }
    }

    public void SetUserId(string userId)
    {
        _recorder.Record(Sdk, nameof(SetUserId), new { userId });
        _userId = userId;
    }

    public void ReportException(string name, string message, string stackTrace) => Report("handled", name, message, stackTrace);

    public void Dispose()
    {
        // Unsubscribing needs no check of the flags, since removing a handler that was never added
        // does nothing. Clearing the flags lets a later call subscribe again.
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        Log.MessageReceived -= OnLogMessage;
        _handlerOn = false;
        _listening = false;
    }

    /// <summary>The agent's handler of exceptions that nothing caught; the process may end right after.</summary>
    internal void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        // The runtime passes a plain object, because code in other languages can throw things that
        // are not exceptions. For those the type name and text stand in, with no stack trace.
        var exception = args.ExceptionObject as Exception;
        Report(
            args.IsTerminating ? "crash" : "unhandled",
            exception?.GetType().FullName ?? args.ExceptionObject.GetType().FullName ?? "unknown",
            exception?.Message ?? args.ExceptionObject.ToString() ?? string.Empty,
            exception?.StackTrace ?? string.Empty);
    }

    private void OnLogMessage(LogMessage message)
    {
        if (message.Level >= _autoReportLevel)
        {
            // A line at the Exception level gives the kind "log-exception" and the name
            // "Exception".
            Report("log-" + message.Level.ToString().ToLowerInvariant(), message.Level.ToString(), message.Text, message.StackTrace);
        }
    }

    private void Report(string kind, string name, string message, string stackTrace)
    {
        if (!_started)
        {
            return;
        }

        _recorder.Record(Sdk, ReportOperation, new { kind, name, message, stackTrace, userId = _userId });
    }
}
