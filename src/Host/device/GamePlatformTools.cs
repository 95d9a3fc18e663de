namespace Host.Device;

/// <summary>
/// The platform implementation of the game's own platform code, made on first use and kept for
/// the run. The app entry installs the platform's <see cref="Factory"/> before anything uses it.
/// </summary>
public static class GamePlatformTools
{
    private static GamePlatformToolsInterface? instance;

    /// <summary>Makes the implementation; platforms without their own give <see cref="GamePlatformToolOther"/>.</summary>
    public static Func<GamePlatformToolsInterface> Factory { get; set; } = static () => new GamePlatformToolOther();

    public static GamePlatformToolsInterface Instance => instance ??= Factory();
}
