using App.Settings;
using Engine;
using Engine.Desktop;
using Engine.Scene;

namespace App.Running;

/// <summary>
/// Frames in a desktop window. A window the player resizes reaches the boot object as a phone's
/// screen-size report would: width "x" height in density-independent units.
/// </summary>
public sealed class WindowDriver : IFrameDriver
{
    /// <summary>The boot scene's object that takes the platform's screen-size reports.</summary>
    public const string BootObject = "GameMain";

    private readonly DesktopPlatform _platform;
    private readonly Runtime _runtime;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when there is no display to open it on.</summary>
    public WindowDriver(Runtime runtime, AppSettings settings)
    {
        _runtime = runtime;
        _platform = new DesktopPlatform(runtime, new DesktopOptions
        {
            Title = "Game",
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            FullScreen = settings.FullScreen,
            KeepLastFrame = false,
        });
        _platform.WindowResized += ReportScreenSize;
    }

    public bool RunFrame() => _platform.RunFrame();

    /// <summary>While a script is stopped in the debugger: the window takes its events and says when it is closing.</summary>
    public bool HoldFrame() => _platform.HoldFrame();

    public void ShowPaused(bool paused) => _platform.SetTitle(paused ? "Game (paused in the script debugger)" : "Game");

    public void Dispose()
    {
        _platform.WindowResized -= ReportScreenSize;
        _platform.Dispose();
    }

    /// <summary>
    /// The size in density-independent units, rounded up so that the boot's conversion back (times
    /// dpi / 160, floored) gives the same pixels at desktop densities (up to 160 dpi).
    /// </summary>
    public static string ScreenSizeText(int width, int height, float dpi)
    {
        var perDp = dpi / 160.0;
        return FormattableString.Invariant($"{Math.Ceiling(width / perDp)}x{Math.Ceiling(height / perDp)}");
    }

    private void ReportScreenSize(int width, int height) =>
        SceneObject.Find(BootObject)?.SendMessage("OnScreenDpChanged", ScreenSizeText(width, height, _runtime.Screen.Dpi));
}
