using App.Settings;
using Engine;
using Engine.Desktop;

namespace App.Running;

/// <summary>Frames in a desktop window.</summary>
public sealed class WindowDriver : IFrameDriver
{
    private readonly DesktopPlatform _platform;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when there is no display to open it on.</summary>
    public WindowDriver(Runtime runtime, AppSettings settings)
    {
        // The window library ends the process when it finds no display, so that is checked first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("There is no display to open a window on (DISPLAY is not set).");
        }

        _platform = new DesktopPlatform(runtime, new DesktopOptions
        {
            Title = "Game",
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            FullScreen = settings.FullScreen,
        });
    }

    public bool RunFrame() => _platform.RunFrame();

    public void Dispose() => _platform.Dispose();
}
