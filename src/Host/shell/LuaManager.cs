using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Lua;

namespace Host.Shell;

/// <summary>
/// The bridge to the Lua scripts: starts the virtual machine once the scripts are cached, runs the
/// facade script, and carries every notification the host sends to the scripts.
/// </summary>
public sealed class LuaManager
{
    /// <summary>
    /// How long the scripts' start (the main module, then the facade's Startup) runs in one frame. It goes on in the
    /// next frames, so a game of any size starts without a long frame; the notifications wait for its end.
    /// </summary>
    private static readonly TimeSpan StartSlice = TimeSpan.FromMilliseconds(4);

    private static readonly object mStaticSyncRoot = new();
    private static LuaManager? mInstance;

    public LuaServer? mLua;
    public int initTick;
    public LuaTable? mApplicationFacade;

    public static LuaManager Instance
    {
        get
        {
            if (mInstance is null)
            {
                lock (mStaticSyncRoot)
                {
                    mInstance ??= new LuaManager();
                }
            }

            return mInstance;
        }
    }

    public bool initialized => mApplicationFacade is not null;

    /// <summary>Raised when a virtual machine has started, before the scripts run (a debugger attaches here).</summary>
    public event Action<LuaServer>? ServerStarted;

    public LuaTable? ApplicationFacade => mApplicationFacade;

    /// <summary>The folder of script files read by <see cref="Loader"/>.</summary>
    public string LuaRoot => Application.PersistentDataPath + "/Lua/";

    /// <summary>Creates the virtual machine and starts it; progress and completion arrive over the next frames.</summary>
    public void Init()
    {
        mLua?.Dispose();
        mApplicationFacade = null;
        mLua = new LuaServer();
        Engine.Runtime.Current.Profiler.ScriptMemory = ScriptMemory;
        mLua.Start(OnProgress, OnStarted);
    }

    private long ScriptMemory() => mLua is { IsReady: true, IsDisposed: false } lua ? lua.MemoryInUse : 0;

    public bool isMainThread() => mLua?.IsMainThread ?? Engine.Runtime.Current.IsMainThread;

    public bool GetMluaIsNull() => mLua is null;

    /// <summary>Sends a notification: a table with the name at key 1 and the payload after it.</summary>
    public void SendNotification(params object?[] args)
    {
        RequireFacade().CallMemberWithSequence("SendNotification", args);
    }

    public void RegisterMediator(Component panel, string path) =>
        RequireFacade().CallMember("RegisterMediator", MediatorName(panel), panel, path);

    public void RemoveMediator(Component panel) => RequireFacade().CallMember("RemoveMediator", MediatorName(panel));

    public string? GetLocalizationString(string key) => RequireLua().Call("Localization.GetString", key)?.ToString();

    /// <summary>Calls a function of a script proxy with the arguments as one table; the result is a table.</summary>
    public LuaTable? CallLuaFunc(string proxyName, string functionName, params object?[] args)
    {
        var table = ToTable(args);
        var proxy = RequireFacade().CallMember("RetrieveProxy", proxyName, table) as LuaTable
            ?? throw new InvalidOperationException($"The facade has no proxy '{proxyName}'.");
        return proxy.CallMember(functionName, table) as LuaTable;
    }

    public LuaTable CreateLuaTable() => RequireLua().NewTable();

    /// <summary>Reads a script file under <see cref="LuaRoot"/>; null when it does not exist.</summary>
    public byte[]? Loader(string name)
    {
        var path = LuaRoot + name.Replace('.', '/') + ".lua";
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static string MediatorName(Component panel) => panel.SceneObject.Name + "Mediator";

    private static byte[]? CacheLoader(string name) =>
        ResManager.instance.luaCache.TryGetValue(name, out var bytes) ? bytes : null;

    private void OnProgress(int percent)
    {
        initTick = percent;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.LUA_INIT_PERCENT, percent);
    }

    private static void Failed(LuaScriptException e) => Log.Error($"Lua start-up failed: {e.Message}\n{e.LuaTraceback}");

    private void OnStarted()
    {
        ServerStarted?.Invoke(RequireLua());
        Engine.Runtime.Current.Routines.Start(StartScripts(RequireLua()));
    }

    /// <summary>A script was reloaded in place: the facade, when it has the member, renews what the new code should make (the open screens' mediators).</summary>
    public void OnScriptsReloaded(string module) => CallFacadeHook("OnScriptsReloaded", module, $"after the script {module} reloaded");

    /// <summary>The content was rebuilt and its catalog switched to: the facade, when it has the member, reopens the open screens from it.</summary>
    public void OnContentReloaded() => CallFacadeHook("OnContentReloaded", null, "from the rebuilt content");

    private void CallFacadeHook(string member, object? argument, string when)
    {
        if (mApplicationFacade is null || RequireLua().DoString($"return type(Facade) == 'table' and Facade.{member} ~= nil", "=host") is not true)
        {
            return;
        }

        try
        {
            mApplicationFacade.CallMember(member, argument);
        }
        catch (LuaScriptException e)
        {
            Log.Error($"The screens did not renew {when}: {e.LuaMessage}\n{e.LuaTraceback}");
        }
    }

    /// <summary>The main module, the facade, its Startup, then "LUA_INIT_COMPLETE"; a slice of time per frame.</summary>
    private IEnumerator StartScripts(LuaServer lua)
    {
        LuaTable? facade;
        try
        {
            lua.SetLoader(CacheLoader);
            var settings = HostSettings.Current;
            lua.DoString($"BOT_MODE = {(settings.BotMode ? "true" : "false")}; BOT_CHAT_SECONDS = {settings.BotChatSeconds}", "=host");
        }
        catch (LuaScriptException e)
        {
            Failed(e);
            yield break;
        }

        var loaded = new StrongBox<bool>();
        yield return Sliced(lua, lua.BeginCall("require", HostSettings.Current.MainModule), loaded);
        if (!loaded.Value)
        {
            yield break;
        }

        try
        {
            facade = lua.Call("Facade.Instance") as LuaTable;
        }
        catch (LuaScriptException e)
        {
            Failed(e);
            yield break;
        }

        if (facade is null)
        {
            Log.Error("Lua start-up stopped: Facade.Instance gave no table.");
            yield break;
        }

        mApplicationFacade = facade;
        var started = new StrongBox<bool>();
        yield return Sliced(lua, lua.BeginCallMember(facade, "Startup"), started);
        if (started.Value)
        {
            EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.LUA_INIT_COMPLETE);
        }
    }

    /// <summary>Runs the call a slice per frame until it returns (<paramref name="returned"/> set), fails (logged) or the VM is replaced.</summary>
    private IEnumerator Sliced(LuaServer lua, SlicedCall call, StrongBox<bool> returned)
    {
        using (call)
        {
            while (ReferenceEquals(mLua, lua))
            {
                try
                {
                    if (call.Continue(StartSlice))
                    {
                        returned.Value = true;
                        yield break;
                    }
                }
                catch (LuaScriptException e)
                {
                    Failed(e);
                    yield break;
                }

                yield return null;
            }
        }
    }

    private LuaTable ToTable(object?[] args)
    {
        var table = RequireLua().NewTable();
        for (var i = 0; i < args.Length; i++)
        {
            table.Set(i + 1, args[i]);
        }

        return table;
    }

    private LuaServer RequireLua() => mLua ?? throw new InvalidOperationException("The Lua virtual machine has not been started.");

    private LuaTable RequireFacade() => mApplicationFacade ?? throw new InvalidOperationException("The Lua facade is not running yet.");
}
