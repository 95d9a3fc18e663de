using Engine;
using Engine.Desktop;
using Engine.Desktop.Windowing;

namespace Platform.Desktop.Tests.Screens;

/// <summary>One real window for the dialog screenshots: on the DISPLAY from the environment, or on a private Xvfb.</summary>
public sealed class DialogWindow : IDisposable
{
    public const int Width = 640;
    public const int Height = 480;

    private readonly VirtualDisplay _display;

    public DialogWindow()
    {
        _display = VirtualDisplay.Ensure();
        Runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Directory.CreateTempSubdirectory("dialog-screens-").FullName });
        Platform = new DesktopPlatform(Runtime, new DesktopOptions { Title = "Dialog screenshots", Width = Width, Height = Height, LimitFrameRate = false });
    }

    public Runtime Runtime { get; }

    public DesktopPlatform Platform { get; }

    public void Dispose()
    {
        Platform.Dispose();
        Runtime.Dispose();
        _display.Dispose();
    }
}
