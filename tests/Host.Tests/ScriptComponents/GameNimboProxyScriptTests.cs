/*
 * Runs a Lua script that calls the proxy with its own functions, then checks from C# that they
 * were called and what the calls returned. The constructor builds the surroundings in order:
 * managers, content system, catalogue, then Lua, waiting for each asynchronous step. The resource
 * manager, the pool and the event dispatcher are reached through static members, so whatever is
 * put there is taken out again.
 */
using System.Text;
using Engine.Headless;
using Engine.Scene;
using Engine.UI;
using Host.Resources;
using Host.Shell;
using Host.Timing;

namespace Host.Tests.ScriptComponents;

/// <summary>Scripts call the proxy through the generated bindings and hand it their functions.</summary>
public sealed class GameNimboProxyScriptTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly BuiltInContent _content = new();

    public GameNimboProxyScriptTests()
    {
        ObjectPool.Reset();
        var boot = new SceneObject("boot");
        boot.AddComponent<ResManager>();
        boot.AddComponent<TimerManager>();
        ResManager.Content = _content.System;
        var init = _content.System.Initialize();
        // The waits use real time because this work isn't tied to the number of frames; the
        // assertion fails if the limit passes.
        Assert.True(_run.StepUntilWithWallClock(() => init.IsDone, TimeSpan.FromSeconds(10)));
        var catalog = _content.System.LoadCatalog(_content.CatalogPath);
        Assert.True(_run.StepUntilWithWallClock(() => catalog.IsDone, TimeSpan.FromSeconds(10)));
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(
            "Facade = { Instance = function() return { Startup = function() end } end }");
        LuaManager.Instance.Init();
        Assert.True(_run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)));
    }

    public void Dispose()
    {
        // The cache is reached through the manager's instance, so it is emptied while the runner
        // is still alive.
        ResManager.instance.luaCache.Clear();
        ResManager.Content = null;
        ObjectPool.Reset();
        _content.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void ScriptFunctionsBecomeTriggerListenersLoadContinuationsAndPanelCallbacks()
    {
        var target = new SceneObject("target", rectTransform: true);
        object?[]? dispatched = null;
        MyEventHandlerX listener = args => dispatched = args;
        // Registered before the script runs, since EventLuaToCS dispatches during the call: the
        // listener is removed straight after DoString and must have its arguments by then.
        EventDispatcher.GameWorld.AddEventListener("SCRIPT_EVENT", listener);
        var lua = LuaManager.Instance.mLua!;
        lua.DoString("""
            clicks = 0
            local target = SceneObject.Find('target')
            GameNimboProxy.AddTriggersListener(target, gEventTriggerType.PointerClick, function(e) clicks = clicks + 1 end)
            GameNimboProxy.LoadString('Hello', function(text) loaded = text end)
            GameNimboProxy.OpenPanelAsync('LoginPanel', function(panel) opened = true end, 0)
            GameNimboProxy.EventLuaToCS('SCRIPT_EVENT', { 'from script', 7 })
            letter = GameNimboProxy.GetFirstLetter('qiu')
            green = GameNimboProxy.GetColorByHex('##00FF00').G
            found, bytes = GameNimboProxy.TryLoadFile('missing.bin')
            """);
        EventDispatcher.GameWorld.RemoveEventListener("SCRIPT_EVENT", listener);

        target.GetComponent<EventTrigger>()!.OnPointerClick(new PointerEventData(null));
        // Both loads finish in later frames, so the test steps until the text has arrived and the
        // panel is in the pool.
        Assert.True(_run.StepUntilWithWallClock(() => lua.DoString("return loaded") is not null && ObjectPool.IsInPool("LoginPanel"), TimeSpan.FromSeconds(10)));
        Assert.Equal(1L, lua.DoString("return clicks"));
        Assert.Equal("hello", lua.DoString("return loaded"));
        // At this point the panel's callback hasn't run, though LoginPanel is already pooled.
        Assert.Null(lua.DoString("return opened"));
        // The Lua table arrives as an argument array in the same order, its integer as a long.
        Assert.Equal(["from script", 7L], dispatched!);
        Assert.Equal("Q", lua.DoString("return letter"));
        // The doubled # in the colour text is accepted, and FF becomes 1.0.
        Assert.Equal(1.0, lua.DoString("return green"));
        // The out parameter reaches Lua as a second result after the bool.
        Assert.Equal(false, lua.DoString("return found"));
    }
}
