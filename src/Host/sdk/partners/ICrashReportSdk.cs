using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>The crash-report agent: uncaught exceptions, error logs and handled exceptions become reports.</summary>
public interface ICrashReportSdk
{
    void Init(string appId);

    /// <summary>Reports exceptions that nothing caught.</summary>
    void EnableExceptionHandler();

    /// <summary>Log lines at this severity and above are reported by themselves.</summary>
    void SetAutoReportLogLevel(LogLevel level);

    void SetUserId(string userId);

    void ReportException(string name, string message, string stackTrace);
}
