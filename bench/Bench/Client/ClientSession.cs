using App;
using App.Settings;
using Bench.Measuring;
using Engine.Desktop.Windowing;
using Engine.Services;

namespace Bench.Client;

/// <summary>
/// One measured client, run in a process of its own (the host's managers are process-wide): the
/// program's own session (content, the local services, the SDK stand-ins, the boot, the sample
/// game's scripts), in a window or headless, in the lobby connected to the local game server,
/// reachability probed for real, while the bot chats a message a second. Per frame it records the
/// bytes allocated and the time taken, first paced as a player runs it, then with the pacing off.
/// Frames that sent or received a network message are counted apart: only they may allocate.
/// </summary>
internal static class ClientSession
{
    /// <summary>The command-line switch that runs one session: <c>--client-session window|headless</c>.</summary>
    public const string Switch = "--client-session";

    private const int Width = 1280;
    private const int Height = 720;
    private const double FrameBudgetMs = 1000.0 / 60;
    private static readonly ClientLoopPlan Plan = new(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(10));
    private static readonly TimeSpan LobbyTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Runs the session and prints its report; true when its targets were met.</summary>
    public static bool Run(bool headless, TextWriter output)
    {
        using var display = headless ? null : VirtualDisplay.Ensure(Width, Height);
        var data = Path.Combine(Path.GetTempPath(), "bench-client-loop", Guid.NewGuid().ToString("N"));
        var chatSeconds = (int)(LobbyTimeout + Plan.Settle + Plan.Paced + Plan.Unpaced).TotalSeconds;
        var settings = SettingsLoader.Load(["--data", data, "--bot", "--bot-chat-seconds", chatSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--width", $"{Width}", "--height", $"{Height}", "--headless", headless ? "true" : "false"]);
        MeasuredFrames? frames = null;
        void Listen(LogMessage message)
        {
            if (message.Text.StartsWith("BOT: in lobby", StringComparison.Ordinal))
            {
                frames?.OnLobby();
            }
            else if (message.Text.StartsWith("BOT: failed", StringComparison.Ordinal))
            {
                frames?.OnFailure(message.Text);
            }
        }

        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageReceived += Listen;
        using var timeout = new Timer(_ => frames?.OnLobbyTimeout(), null, LobbyTimeout, Timeout.InfiniteTimeSpan);
        int exit;
        try
        {
            exit = new AppSession(settings, driver => frames = new MeasuredFrames(driver, Plan)).Run();
        }
        finally
        {
            Log.MessageReceived -= Listen;
            Log.WriteToConsole = console;
            DeleteQuietly(data);
        }

        return Report(output, frames, exit, headless);
    }

    private static bool Report(TextWriter output, MeasuredFrames? frames, int exit, bool headless)
    {
        if (frames is null || frames.Failure is not null || frames.Samples.Count == 0)
        {
            output.WriteLine($"   the client did not reach a measured lobby (exit {exit}): {frames?.Failure ?? "no frames recorded"}");
            return false;
        }

        output.WriteLine(headless
            ? "   headless (the same client without a window or GL): the sample game's lobby, connected to the local game server, a chat message a second"
            : $"   in a {Width}x{Height} window on display {Environment.GetEnvironmentVariable("DISPLAY")} (software GL under Xvfb): the sample game's lobby, connected to the local game server, a chat message a second");
        var paced = frames.Samples.Where(s => s.Paced).ToList();
        var unpaced = frames.Samples.Where(s => !s.Paced).ToList();
        var met = ReportAllocations(output, $"paced at {frames.PacedRate} fps, {Plan.Paced.TotalSeconds:F0} s", paced);
        var intervals = new Samples([.. paced.Select(s => s.Milliseconds)]);
        output.WriteLine($"      frame interval: median {intervals.Median:F2} ms, p99 {intervals.Percentile(99):F2} ms (the pacing included; no target)");
        met &= ReportAllocations(output, $"pacing off, {Plan.Unpaced.TotalSeconds:F0} s", unpaced);
        var times = new Samples([.. unpaced.Select(s => s.Milliseconds)]);
        var median = times.Median;
        var p99 = times.Percentile(99);
        output.WriteLine($"      frame time: median {median:F2} ms   target <= {FrameBudgetMs:F1} ms; p99 {p99:F2} ms   target <= {FrameBudgetMs:F1} ms (max {times.Max:F2} ms)");
        return met && median <= FrameBudgetMs && p99 <= FrameBudgetMs;
    }

    private static bool ReportAllocations(TextWriter output, string phase, List<FrameSample> samples)
    {
        var seconds = samples.Sum(s => s.Milliseconds) / 1000;
        var steady = samples.Where(s => !s.HandledMessage).ToList();
        var messages = samples.Where(s => s.HandledMessage).ToList();
        var steadyBytes = steady.Sum(s => s.Bytes);
        var allocating = steady.Count(s => s.Bytes > 0);
        output.WriteLine($"   {phase}: {samples.Count} frames, {messages.Count} of them sent or received a message");
        output.WriteLine($"      allocated per steady frame: {(double)steadyBytes / Math.Max(1, steady.Count):F1} bytes ({allocating} of {steady.Count} frames allocated, {steadyBytes} bytes in all)   target 0");
        if (messages.Count > 0)
        {
            output.WriteLine($"      allocated per message frame: median {new Samples([.. messages.Select(s => (double)s.Bytes)]).Describe("F0")} bytes (no target)");
        }

        output.WriteLine($"      allocation rate: {samples.Sum(s => s.Bytes) / seconds / 1024:F1} KB/s");
        return steady.Count > 0 && steadyBytes == 0;
    }

    internal static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
