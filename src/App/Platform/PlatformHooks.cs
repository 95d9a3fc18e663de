using App.Services;
using App.Settings;
using Engine.Services;
using Host.Device;
using Platform.Desktop;

namespace App.Platform;

/// <summary>The desktop's answers to the host's platform seams, installed before the boot scene starts.</summary>
public static class PlatformHooks
{
    public static void Install(AppSettings settings, Endpoints endpoints)
    {
        GamePlatformTools.Factory = static () => new DesktopPlatformTools();
        // A window brings the window system's clipboard with it; without one the process keeps its own.
        if (settings.Headless)
        {
            Clipboard.Backend = new ProcessClipboard();
        }

        SdkSetup.Install(settings, endpoints);
    }

    /// <summary>Takes the hooks away again, so a later run in the same process starts clean.</summary>
    public static void Uninstall()
    {
        SdkSetup.Uninstall();
        if (Clipboard.Backend is ProcessClipboard)
        {
            Clipboard.Backend = null;
        }
    }
}
