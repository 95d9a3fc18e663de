/*
 * Forwards static calls to the ApplicationState of the current runtime and holds no state itself.
 */
namespace Engine.Services;

/// <summary>The running application: folders, version, life events and network reachability.</summary>
public static class Application
{
    /// <summary>
    /// Looked up on each access, so the answers follow Runtime.Current if that changes.
    /// </summary>
    private static ApplicationState State => Runtime.Current.Application;

    public static string Identifier => State.Identifier;

    public static string Version => State.Version;

    public static string PersistentDataPath => State.PersistentDataPath;

    public static string StreamingPath => State.StreamingPath;

    public static bool IsQuitting => State.IsQuitting;

    public static NetworkReachability InternetReachability => State.InternetReachability;

    public static void Quit() => State.Quit();
}
