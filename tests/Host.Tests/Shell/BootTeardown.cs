using Engine;
using Engine.Scene;
using Host.Shell;

namespace Host.Tests.Shell;

/// <summary>What every boot test leaves behind that the next one must not meet.</summary>
internal static class BootTeardown
{
    /// <summary>
    /// Destroys every root object, then runs one frame so the destruction happens: components stop
    /// listening on the process-wide bus only when destroyed, which the runtime's own disposal skips.
    /// </summary>
    public static void DestroyScene(Runtime runtime, Action runFrame)
    {
        foreach (var root in runtime.Scenes.AllObjects(includeInactive: true).Where(o => o.Transform.Parent is null).ToList())
        {
            EngineObject.Destroy(root);
        }

        runFrame();
    }

    /// <summary>Stops the process-wide Lua host.</summary>
    public static void StopLua()
    {
        LuaManager.Instance.mLua?.Dispose();
        LuaManager.Instance.mLua = null;
        LuaManager.Instance.mApplicationFacade = null;
    }
}
