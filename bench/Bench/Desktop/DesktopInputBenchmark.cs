/*
 * Drives a real window with synthetic pointer input and checks both delivery and garbage. Run
 * opens a private display, lays out four buttons that count their clicks, and lets a short xdotool
 * run warm up the path. It then measures idle frames, followed by busy frames for as long as a
 * second xdotool run lasts and a little beyond. It passes when neither stretch allocated on the
 * main thread, exactly 100 clicks arrived and xdotool exited with 0. Missing callbacks or a
 * missing xdotool end it early as failed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bench.UI;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Input;
using Engine.Services;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Bench.Desktop;

/// <summary>
/// The desktop input path in a real window under Xvfb: the window library's events taken as they
/// arrive, turned into engine events and sent through the event system to four buttons, while
/// xdotool moves the pointer and clicks quickly. Frames must allocate nothing, idle or busy, and
/// every click must reach its button.
/// </summary>
public sealed class DesktopInputBenchmark : IBenchmark
{
    private const int Width = 640;
    private const int Height = 480;
    private const int IdleFrames = 300;
    private const int Clicks = 100;
    private const int MovesPerClick = 6;

    public string Name => "desktop-input";

    public string Description => "window events to UI clicks under Xvfb while xdotool moves and clicks: bytes per frame, clicks received";

    public bool Run(TextWriter output)
    {
        using var display = VirtualDisplay.StartPrivate(Width, Height);
        Log.WriteToConsole = false;
        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-desktop-input") });
        using var platform = new DesktopPlatform(runtime, new DesktopOptions { Title = "Benchmark", Width = Width, Height = Height, Resizable = false, LimitFrameRate = false, Audio = false, KeepLastFrame = false });
        var clicks = 0;
        var centres = BuildButtons(() => clicks++);
        if (!platform.Input.CapturesEvents)
        {
            output.WriteLine("   the window library's callbacks were not found: input is sampled once a frame");
            return false;
        }

        // A few clicks first, so that every list on the way has grown to its size.
        using (var warmUp = StartClicking(centres, 8))
        {
            if (warmUp is null)
            {
                output.WriteLine("   xdotool is not installed (Debian: apt-get install xdotool)");
                return false;
            }

            // Frames must keep running while xdotool works, since they are what takes the events
            // from the window. The 60 frames afterwards deal with those still under way.
            while (!warmUp.HasExited)
            {
                platform.RunFrame();
            }

            platform.RunFrames(60);
        }

        // The warm-up's clicks went to the same counter and must not count towards the 100.
        clicks = 0;
        var idleBytes = MainThreadBytes(() => platform.RunFrames(IdleFrames));
        // The warm-up has already shown that xdotool can be started, so null is not expected here.
        using var xdotool = StartClicking(centres, Clicks)!;
        var frames = 0;
        var events = 0L;
        var busyBytes = 0L;
        var inFrameClicks = 0;
        var clock = Stopwatch.StartNew();

        // The last events reach the engine in the frame after the one that read them from the window.
        for (var after = 0; after < 2; after += xdotool.HasExited ? 1 : 0)
        {
            // Only the frame lies between the two counter readings. The delegate is created before
            // the first of them, so its own allocation is not charged to the engine.
            busyBytes += MainThreadBytes(() => platform.RunFrame());
            events += runtime.Input.Events.Length;
            inFrameClicks += HasClick(runtime.Input.Events) ? 1 : 0;
            frames++;
        }

        clock.Stop();

        var ok = idleBytes == 0 && busyBytes == 0 && clicks == Clicks && xdotool.ExitCode == 0;
        output.WriteLine($"   idle frames:  bytes allocated in {IdleFrames} frames {idleBytes} (target 0)");
        output.WriteLine($"   busy frames:  bytes allocated in {frames} frames {busyBytes} (target 0); {events} events, {events / (double)frames:F1} per frame; {clock.Elapsed.TotalMilliseconds / frames:F2} ms per frame");
        output.WriteLine($"   clicks received {clicks} of {Clicks} (target all), {inFrameClicks} of them pressed and released between the same two frames");
        return ok;
    }

    /// <summary>
    /// True when a press is followed by a release within one frame's events. The order matters:
    /// down, up counts, while up, down does not, because that release belongs to a press from an
    /// earlier frame.
    /// </summary>
    private static bool HasClick(ReadOnlySpan<InputEvent> events)
    {
        var pressed = false;
        foreach (var e in events)
        {
            pressed |= e.Kind == InputEventKind.PointerDown;
            if (pressed && e.Kind == InputEventKind.PointerUp)
            {
                return true;
            }
        }

        return false;
    }

    private static long MainThreadBytes(Action run)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Vector2[] BuildButtons(Action clicked)
    {
        var canvas = BenchCanvas.Create();
        var centres = new Vector2[4];
        for (var i = 0; i < centres.Length; i++)
        {
            // Buttons are 120 wide and start 150 apart, so button 1 spans x 170 to 290 and has its
            // centre at 230, matching 80 + 150. Vertically, 180 plus half of 120 gives 240. The
            // centres must be changed together with this layout.
            var image = BenchCanvas.Add<Image>(canvas.Transform, $"button {i}", new Vector2(20 + i * 150, 180), new Vector2(120, 120));
            image.SceneObject.AddComponent<Button>().OnClick.AddListener(clicked);
            centres[i] = new Vector2(80 + i * 150, 240);
        }

        return centres;
    }

    /// <summary>One xdotool run: moves in steps from button to button, a click on each, a few milliseconds apart.</summary>
    private static Process? StartClicking(Vector2[] centres, int clicks)
    {
        // xdotool moves in screen coordinates, so the window's position is added to every point.
        var origin = Raylib.GetWindowPosition();
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        for (var c = 0; c < clicks; c++)
        {
            // Click c travels from button c to the next and lands there, wrapping from the last to
            // the first, so 100 clicks give each of the four buttons 25.
            var from = centres[c % centres.Length];
            var to = centres[(c + 1) % centres.Length];
            for (var m = 1; m <= MovesPerClick; m++)
            {
                // With six steps from x = 80 to 230 the pointer stops at 105, 130 and so on; the
                // sixth step has a factor of 1 and lands exactly on the target.
                var p = Vector2.Lerp(from, to, m / (float)MovesPerClick);
                info.ArgumentList.Add("mousemove");
                info.ArgumentList.Add(((int)(origin.X + p.X)).ToString(CultureInfo.InvariantCulture));
                // The buttons are laid out with y pointing up while the screen's y points down,
                // hence the subtraction from the window's height.
                info.ArgumentList.Add(((int)(origin.Y + Height - p.Y)).ToString(CultureInfo.InvariantCulture));
                info.ArgumentList.Add("sleep");
                info.ArgumentList.Add("0.002");
            }

            info.ArgumentList.Add("click");
            info.ArgumentList.Add("1");
        }

        try
        {
            return Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be found or started; null lets Run
            // report it instead of crashing.
            return null;
        }
    }
}
