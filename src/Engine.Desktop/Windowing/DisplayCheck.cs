using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Windowing;

/// <summary>
/// Whether a window can open here, asked of the X server before the window library asks: that
/// library crashes the process when it cannot reach the display. An X server whose last client has
/// just left resets and refuses connections for a moment, so the question is asked again for a
/// while, and the connection that answered is held until the window has its own.
/// </summary>
public static partial class DisplayCheck
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    /// <summary>Returns when a window can open; otherwise throws <see cref="InvalidOperationException"/> saying why not.</summary>
    public static void EnsureAvailable() => Hold().Dispose();

    /// <summary>
    /// A connection to the display, to keep while the window opens (so the server cannot reset in
    /// between); throws <see cref="InvalidOperationException"/> saying why no window can open.
    /// </summary>
    public static IDisposable Hold()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new Connection(0);
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? new Connection(0)
                : throw new InvalidOperationException("There is no display to open a window on (DISPLAY is not set).");
        }

        var waited = Stopwatch.StartNew();
        while (true)
        {
            nint connection;
            try
            {
                connection = XOpenDisplay(display);
            }
            catch (DllNotFoundException)
            {
                throw new InvalidOperationException("The X11 client library is missing (Debian: apt-get install libx11-6).");
            }

            if (connection != 0)
            {
                return new Connection(connection);
            }

            if (waited.Elapsed > Patience)
            {
                throw new InvalidOperationException($"The display {display} does not answer.");
            }

            Thread.Sleep(20);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    private sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display != 0)
            {
                _ = XCloseDisplay(_display);
                _display = 0;
            }
        }
    }
}
