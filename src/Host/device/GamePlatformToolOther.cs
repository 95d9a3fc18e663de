namespace Host.Device;

/// <summary>The implementation for platforms without the game's own code: nothing to restart, no group to join.</summary>
public sealed class GamePlatformToolOther : GamePlatformToolsInterface
{
    public void RestartGame()
    {
    }

    public bool JoinQQGroup(string key) => false;
}
