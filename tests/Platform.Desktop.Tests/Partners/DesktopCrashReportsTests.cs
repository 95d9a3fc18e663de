/*
 * Feeds the crash-report agent from the engine's log, from handled exceptions and from uncaught
 * ones, then reads its JSON lines to see the kind, name, message and user of each report. The
 * constructor installs the agent but does not start it: init does, so each test decides when
 * reporting begins. The last test runs this assembly as a program of its own, because an uncaught
 * exception ends the process it happens in.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Sdk.Partners;
using Platform.Desktop.Partners;

namespace Platform.Desktop.Tests.Partners;

public sealed class DesktopCrashReportsTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly BuglyManager _bugly;

    public DesktopCrashReportsTests()
    {
        Log.WriteToConsole = false;
        DesktopPartners.Install(new DesktopPartnerOptions());
        _bugly = new SceneObject("bugly").AddComponent<BuglyManager>();
    }

    public void Dispose()
    {
        DesktopPartners.Uninstall();
        _run.Dispose();
    }

    [Fact]
    public void NothingIsReportedBeforeTheAgentStarts()
    {
        Log.Error("before the start");
        _bugly.ReportException("Early", "too early", "");

        Assert.DoesNotContain(DesktopCrashReports.ReportOperation, PartnerFiles.Events(DesktopCrashReports.Sdk));
    }

    [Fact]
    public void AfterStartErrorLogsAndHandledExceptionsAreReportedWithTheUser()
    {
        _bugly.init();
        _bugly.SetUserId("device-1");

        Log.Warning("only a warning");
        Log.Error("texture missing");
        _bugly.ReportException("LuaException", "attempt to index nil", "main.lua:12");

        // The warning has no entry, so only the error passes the log level. The user set once
        // after init appears in both reports.
        Assert.Equal(
            [("log-error", "Error", "texture missing", "device-1"), ("handled", "LuaException", "attempt to index nil", "device-1")],
            Reports().Select(r => (Text(r, "kind"), Text(r, "name"), Text(r, "message"), Text(r, "userId"))));
        Assert.Equal(["Init", "EnableExceptionHandler", "SetAutoReportLogLevel", "SetUserId"], PartnerFiles.Events(DesktopCrashReports.Sdk).Take(4));
    }

    [Fact]
    public void AComponentThatThrowsIsReportedThroughTheEnginesLog()
    {
        _bugly.init();
        new SceneObject("broken").AddComponent<ThrowingComponent>();

        // The step has to return normally: the engine catches what the component throws and logs
        // it, hence the kind log-exception and not crash.
        _run.Step();

        var report = Assert.Single(Reports());
        Assert.Equal("log-exception", Text(report, "kind"));
        Assert.Contains("the frame broke", Text(report, "message"), StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowingComponent), Text(report, "stackTrace"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheHandlerOfUncaughtExceptionsReportsTheExceptionAndIsDetachedOnUninstall()
    {
        _bugly.init();
        var agent = (DesktopCrashReports)CrashReportSdk.Current!;
        Exception thrown;
        try
        {
            // Thrown and caught for its stack trace, which an exception that was only constructed
            // does not have; the check for this method's name needs it.
            throw new InvalidDataException("save file damaged");
        }
        catch (InvalidDataException e)
        {
            thrown = e;
        }

        // The handler is called directly, since a real uncaught exception would take the test
        // process down.
        agent.OnUnhandledException(AppDomain.CurrentDomain, new UnhandledExceptionEventArgs(thrown, isTerminating: true));

        var report = Assert.Single(Reports());
        Assert.Equal(("crash", "System.IO.InvalidDataException", "save file damaged"), (Text(report, "kind"), Text(report, "name"), Text(report, "message")));
        Assert.Contains(nameof(TheHandlerOfUncaughtExceptionsReportsTheExceptionAndIsDetachedOnUninstall), Text(report, "stackTrace"), StringComparison.Ordinal);

        DesktopPartners.Uninstall();
        Log.Error("after the agent is gone");
        // Still the one report from before, so the error logged after Uninstall was not picked up.
        Assert.Single(Reports());
    }

    [Fact]
    public async Task AProcessThatCrashesLeavesItsReportBehind()
    {
        // A fresh folder keeps the child's records apart from those of this process and of earlier
        // runs.
        var persistent = Path.Combine(Path.GetTempPath(), "partner-crash", Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true };
        foreach (var argument in new[] { typeof(CrashProbe).Assembly.Location, CrashProbe.CrashCommand, persistent })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Standard error is read to its end before the wait, as a child that fills the pipe would
        // block and never exit. One timeout of 60 seconds covers both.
        var errors = await process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        // The probe returns 2 for wrong arguments, which would pass here as well; the message
        // looked for in standard error is what shows a real crash.
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains(CrashProbe.Message, errors, StringComparison.Ordinal);
        // The crash report must be the last line, so nothing may be recorded after it.
        var line = File.ReadLines(Path.Combine(persistent, "partners", DesktopCrashReports.Sdk + ".jsonl")).Last();
        var report = JsonDocument.Parse(line).RootElement.GetProperty("arguments");
        Assert.Equal(("crash", "System.IO.InvalidDataException", CrashProbe.Message), (Text(report, "kind"), Text(report, "name"), Text(report, "message")));
    }

    private static List<JsonElement> Reports() =>
        PartnerFiles.Records(DesktopCrashReports.Sdk)
            .Where(r => r.GetProperty("event").GetString() == DesktopCrashReports.ReportOperation)
            .Select(r => r.GetProperty("arguments"))
            .ToList();

    private static string Text(JsonElement report, string member) => report.GetProperty(member).GetString()!;
}
