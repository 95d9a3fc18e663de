using App.Settings;
using Engine;
using Engine.Desktop;

namespace App.Running;

/// <summary>Frames in a desktop window.</summary>
public sealed class WindowDriver(Runtime runtime, AppSettings settings) : IFrameDriver
{
    private readonly DesktopPlatform _platform = new(runtime, new DesktopOptions
    {
        Title = "Game",
        Width = settings.WindowWidth,
        Height = settings.WindowHeight,
        FullScreen = settings.FullScreen,
    });

    public bool RunFrame() => _platform.RunFrame();

    public void Dispose() => _platform.Dispose();
}
