using System.Globalization;
using Raylib_cs;

namespace TestSupport;

/// <summary>Real X input events for the window tests, made with xdotool.</summary>
public static class XInput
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
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
        }
    }
}
