using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Host.Tests.Game;

/// <summary>Real X pointer events in a windowed game client, made with xdotool, one frame each.</summary>
internal static class WindowPointer
{
    /// <summary>Presses at one point, moves in steps of a frame each to another, and lets go unless told not to.</summary>
    public static void Drag(GameClient game, int fromX, int fromY, int toX, int toY, int steps, bool release = true)
    {
        Send(game, "mousemove", fromX, fromY);
        Send(game, "mousemove", fromX, fromY);
        Send(game, "mousedown", fromX, fromY);
        for (var step = 1; step <= steps; step++)
        {
            Send(game, "mousemove", fromX + ((toX - fromX) * step / steps), fromY + ((toY - fromY) * step / steps));
        }

        if (release)
        {
            Send(game, "mouseup", toX, toY);
        }
    }

    /// <summary>One pointer event at a point of the window (pixels from its top-left corner), then a frame to read it.</summary>
    public static void Send(GameClient game, string action, int x, int y)
    {
        var origin = Raylib.GetWindowPosition();
        var at = new[] { ((int)origin.X + x).ToString(CultureInfo.InvariantCulture), ((int)origin.Y + y).ToString(CultureInfo.InvariantCulture) };
        Xdotool(action == "mousemove" ? ["mousemove", .. at] : ["mousemove", .. at, action, "1"]);
        game.Frames(1);
    }

    private static void Xdotool(string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {errors}");
    }
}
