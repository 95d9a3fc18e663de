using Engine.Services;
using Host.Device;

namespace Platform.Desktop;

/// <summary>
/// The desktop's platform code: a restart starts the program again with the arguments it was
/// given (the caller quits this process afterwards); there is no chat group to join.
/// </summary>
public sealed class DesktopPlatformTools : GamePlatformToolsInterface
{
    private readonly ProcessCommand _relaunch;

    public DesktopPlatformTools(ProcessCommand? relaunch = null)
    {
        _relaunch = relaunch ?? ProcessCommand.Current();
    }

    public void RestartGame()
    {
        Log.Debug($"Restarting: {_relaunch.Program} {string.Join(' ', _relaunch.Arguments)}");
        using var _ = _relaunch.Start();
    }

    public bool JoinQQGroup(string key) => false;
}
