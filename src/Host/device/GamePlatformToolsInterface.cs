namespace Host.Device;

/// <summary>The game's own platform code: restart and group join.</summary>
public interface GamePlatformToolsInterface
{
    void RestartGame();

    bool JoinQQGroup(string key);
}
