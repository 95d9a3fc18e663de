using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Windowing;

/// <summary>
/// A connection of our own to the X server named by DISPLAY, held while the window opens. The
/// window library does not survive a display it cannot open (it crashes the whole process), and an
/// X server that resets when its last client leaves refuses connections for a moment after. Holding
/// a connection keeps the server from resetting between our check and the window's own connection;
/// a refusal while it resets is retried.
/// </summary>
internal sealed partial class XDisplayConnection : IDisposable
{
    // A reset lasts milliseconds and fails connections in several ways (EAGAIN, ECONNRESET, even
    // ENOENT), so every failure is retried for a while; a display with no server is told after that.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private nint _display;

    private XDisplayConnection(nint display) => _display = display;

    /// <summary>Connects, or throws with what is wrong in words for the player or developer.</summary>
    public static XDisplayConnection Open()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            throw new InvalidOperationException("No display is set (DISPLAY is empty).");
        }

        var clock = Stopwatch.StartNew();
        while (true)
        {
            nint display;
            try
            {
                display = XOpenDisplay(name);
            }
            catch (DllNotFoundException e)
            {
                throw new InvalidOperationException("The X client library is missing (Debian: apt-get install libx11-6).", e);
            }

            if (display != 0)
            {
                return new XDisplayConnection(display);
            }

            if (clock.Elapsed > Patience)
            {
                throw new InvalidOperationException($"No X server answers on DISPLAY={name}.");
            }

            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
