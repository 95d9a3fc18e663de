using System.Diagnostics;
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
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need xdotool to make X input events (Debian: apt-get install xdotool).", e);
        }

        using (process)
        {
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
            }
        }
    }
}
