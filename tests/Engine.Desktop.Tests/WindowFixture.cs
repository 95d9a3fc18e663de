using System.Diagnostics;
using Engine.Desktop.Rendering;
using Engine.Desktop.Windowing;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>
/// One real window for the window tests, on a private Xvfb started (and stopped) here: tests move
/// the pointer and type into the window, and windows of other test processes on a shared display
/// would take the pointer and the keyboard focus. Each test adds what it draws as an overlay and runs frames.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly VirtualDisplay _display;

    public WindowFixture()
    {
        _display = VirtualDisplay.StartPrivate();
        Runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N")) });
        Platform = new DesktopPlatform(Runtime, new DesktopOptions { Title = "Desktop tests", Width = Width, Height = Height, LimitFrameRate = false });
    }

    public Runtime Runtime { get; }

    public DesktopPlatform Platform { get; }

    public GlRenderDevice Device => Platform.Device;

    /// <summary>Runs one frame in which <paramref name="draw"/> paints over everything, then reads the window.</summary>
    public Texture2D Render(Action<RenderContext> draw)
    {
        var overlay = new DelegateOverlay(draw);
        Runtime.Rendering.AddOverlay(overlay);
        try
        {
            Platform.RunFrame();
            return Platform.CaptureWindow();
        }
        finally
        {
            Runtime.Rendering.RemoveOverlay(overlay);
        }
    }

    /// <summary>Runs frames until the condition holds (true) or some seconds of wall clock pass (false): for events from other processes.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 3)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Platform.RunFrame();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    public void Dispose()
    {
        Platform.Dispose();
        Runtime.Dispose();
        _display.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
