using Engine;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Text;
using TestSupport;

namespace Platform.Desktop.Tests.Screens;

/// <summary>One real window for the dialog screenshots, in the bundled font: on the DISPLAY from the environment, or on a private Xvfb.</summary>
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

        // The dialogs draw in the default font, which the boot sets from the game's content.
        Font.Default = BundledFont.Load();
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
