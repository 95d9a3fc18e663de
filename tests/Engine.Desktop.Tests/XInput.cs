using System.Globalization;
using Raylib_cs;
using TestSupport;

namespace Engine.Desktop.Tests;

/// <summary>Real X input events for the window tests, made with xdotool.</summary>
internal static class XInput
{
    /// <summary>Moves the pointer to a point of the window (pixels from its top-left corner).</summary>
    public static void MoveTo(int x, int y)
    {
        var origin = Raylib.GetWindowPosition();
        Run("mousemove", ((int)origin.X + x).ToString(CultureInfo.InvariantCulture), ((int)origin.Y + y).ToString(CultureInfo.InvariantCulture));
    }

    public static void Run(params string[] arguments)
    {
        var (code, _, errors) = RequiredTool.Run("xdotool", arguments);
        Assert.True(code == 0, $"xdotool {string.Join(' ', arguments)} failed: {errors}");
    }
}
