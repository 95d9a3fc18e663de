using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Desktop.Services;
using Engine.Services;

namespace Engine.Desktop.Windowing;

/// <summary>
/// An X display for windows on machines without a screen (CI, benchmarks): the one named by
/// DISPLAY when set, otherwise a private Xvfb on a free display number, stopped on dispose.
/// Tests that make X input events start a private one whatever DISPLAY says: the pointer and the
/// keyboard focus belong to the whole display, and windows of other processes on a shared one
/// take them.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process? _server;

    private readonly int _number;

    private readonly string? _previousDisplay;

    private VirtualDisplay(string name, Process? server, int number = -1, string? previousDisplay = null)
    {
        Name = name;
        _server = server;
        _number = number;
        _previousDisplay = previousDisplay;
    }

    /// <summary>The display name, like ":99".</summary>
    public string Name { get; }

    /// <summary>True when this instance started its own X server.</summary>
    public bool OwnsServer => _server is not null;

    /// <summary>Uses DISPLAY when set; otherwise starts Xvfb with one screen of the given size.</summary>
    public static VirtualDisplay Ensure(int width = 1280, int height = 720)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(existing) ? StartPrivate(width, height) : new VirtualDisplay(existing, null);
    }

    /// <summary>Starts an Xvfb of this process's own and points DISPLAY at it until disposed.</summary>
    public static VirtualDisplay StartPrivate(int width = 1280, int height = 720)
    {
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        for (var number = 90; number < 190; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var server = Start(number, width, height);
            if (server is null)
            {
                continue;
            }

            var name = ":" + number;
            NativeEnvironment.Set("DISPLAY", name);
            Log.Debug($"Started Xvfb on display {name} ({width}x{height}).");
            return new VirtualDisplay(name, server, number, previous);
        }

        throw new InvalidOperationException("Could not start Xvfb on any display from :90 to :189.");
    }

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }

        try
        {
            // A terminate signal lets the server remove its lock file and socket; kill only if it hangs.
            if (!_server.HasExited && (Signal(_server.Id, SigTerm) != 0 || !_server.WaitForExit(3000)))
            {
                _server.Kill();
                _server.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
        File.Delete($"/tmp/.X{_number}-lock");
        File.Delete($"/tmp/.X11-unix/X{_number}");
        NativeEnvironment.Set("DISPLAY", _previousDisplay);
    }

    private static Process? Start(int number, int width, int height)
    {
        Process server;
        try
        {
            // Without -noreset the server resets whenever its last window closes and refuses the next one meanwhile.
            server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("A virtual display needs Xvfb, which is not installed (Debian: apt-get install xvfb xauth).", e);
        }

        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.HasExited)
            {
                server.Dispose();
                return null;
            }

            if (File.Exists(socket))
            {
                return server;
            }

            Thread.Sleep(20);
        }

        server.Kill();
        server.Dispose();
        return null;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Signal(int pid, int signal);
}
