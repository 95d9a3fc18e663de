using System.Globalization;
using App;
using App.Settings;
using Bench.Client;
using Engine.Desktop.Windowing;
using Engine.Services;
using Platform.Desktop.Bots;

namespace Bench.Screens;

/// <summary>
/// One tour of the sample game's screens in a process of its own (the host's managers are process-wide): the
/// program's own session against the local services, in a window or headless, no input and no bot script (the
/// tour drives the screens itself). On each
/// screen it prints the bytes allocated per steady frame, .NET's and Lua's, next to the target 0.
/// </summary>
internal static class ScreenSession
{
    /// <summary>The command-line switch that runs one tour: <c>--screen-session window|headless</c>.</summary>
    public const string Switch = "--screen-session";

    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(60);

    public static bool Run(bool headless, TextWriter output)
    {
        using var display = headless ? null : VirtualDisplay.Ensure(Width, Height);
        var data = Path.Combine(Path.GetTempPath(), "bench-screen-frames", Guid.NewGuid().ToString("N"));
        var settings = SettingsLoader.Load(["--data", data, "--width", $"{Width}", "--height", $"{Height}", "--headless", headless ? "true" : "false"]);
        TouredFrames? tour = null;
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        int exit;
        try
        {
            exit = new AppSession(settings, driver =>
            {
                // The SDK's consent dialogs and the init panel wait for a player; these answer them as a bot run's do.
                DialogAutopilot.Install();
                InitPanelAutopilot.Install();
                return tour = new TouredFrames(driver, ScreenTour.Stops, ScreenTour.Measured, ReadyTimeout);
            }).Run();
        }
        finally
        {
            Log.WriteToConsole = console;
            ClientSession.DeleteQuietly(data);
        }

        return Report(output, tour, exit, headless);
    }

    private static bool Report(TextWriter output, TouredFrames? tour, int exit, bool headless)
    {
        if (tour is null || tour.Results.Count == 0)
        {
            output.WriteLine($"   the tour measured no screen (exit {exit}): {tour?.Failure ?? "no frames recorded"}");
            return false;
        }

        output.WriteLine(headless
            ? "   headless (the same client without a window or GL), no input, each screen held still:"
            : $"   in a {Width}x{Height} window on display {Environment.GetEnvironmentVariable("DISPLAY")} (software GL under Xvfb), no input, each screen held still:");
        output.WriteLine($"      {"screen",-26} {"frames",7} {".NET bytes/frame",17} {"allocating",11} {"Lua bytes/frame",16} {"allocating",11}   target");
        var met = true;
        foreach (var screen in tour.Results)
        {
            var steady = Math.Max(1, screen.SteadyFrames);
            var net = (double)screen.SteadyBytes / steady;
            var lua = (double)screen.SteadyLuaBytes / steady;
            var messages = screen.MessageFrames > 0 ? string.Create(CultureInfo.InvariantCulture, $" ({screen.MessageFrames} network frames left out)") : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      {screen.Name,-26} {screen.SteadyFrames,7} {net,17:F1} {screen.AllocatingFrames,11} {lua,16:F1} {screen.LuaAllocatingFrames,11}   0 and 0{messages}"));
            met &= screen.SteadyFrames > 0 && screen.SteadyBytes == 0 && screen.SteadyLuaBytes <= 0;
        }

        if (tour.Failure is not null)
        {
            output.WriteLine($"   the tour stopped early: {tour.Failure}");
            met = false;
        }
        else if (tour.Results.Count < ScreenTour.Stops.Count)
        {
            output.WriteLine($"   the tour ended after {tour.Results.Count} of {ScreenTour.Stops.Count} screens (exit {exit})");
            met = false;
        }

        return met;
    }
}
