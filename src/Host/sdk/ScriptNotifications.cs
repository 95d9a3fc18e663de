using Host.Shell;

namespace Host.Sdk;

/// <summary>Notifications from host components (the SDK layer, UI widgets) to the Lua scripts.</summary>
internal static class ScriptNotifications
{
    /// <summary>Whether the scripts are running; answers meant only for running scripts are dropped otherwise.</summary>
    public static bool ScriptsRunning => UserCenter.instance.luaInit;

    public static void Post(string name, params object?[] args) =>
        LuaManager.Instance.SendNotification([name, .. args]);

    public static void PostWhileScriptsRun(string name, params object?[] args)
    {
        if (ScriptsRunning)
        {
            Post(name, args);
        }
    }
}
