using System.Runtime.InteropServices;

namespace Engine.Desktop.Windowing;

/// <summary>
/// Whether a window can open here. The window library crashes the process when it cannot reach a
/// display, so the display is asked first: on Linux the X server named by DISPLAY must answer.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Returns when a window can open; otherwise throws <see cref="InvalidOperationException"/> saying why not.</summary>
    public static void EnsureAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return;
            }

            throw new InvalidOperationException("There is no display to open a window on (DISPLAY is not set).");
        }

        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            throw new InvalidOperationException("The X11 client library is missing (Debian: apt-get install libx11-6).");
        }

        if (connection == 0)
        {
            throw new InvalidOperationException($"The display {display} does not answer.");
        }

        _ = XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
