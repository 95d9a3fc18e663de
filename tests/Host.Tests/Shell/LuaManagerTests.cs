/*
 * Starts LuaManager on small Lua scripts instead of the game's own and checks what crosses between
 * C# and Lua. StartWith puts a script into ResManager's luaCache, calls Init and steps frames
 * until the expected event has been recorded. The listeners added in the constructor feed two
 * parallel lists, so a test can ask both what was announced and in which frame. Tests then call
 * LuaManager from C# and look at the effect by running Lua through mLua. The dispatcher and the
 * cache outlive a test, so Dispose takes the listeners off and empties the cache.
 */
using System.Text;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Host.Shell;

namespace Host.Tests.Shell;

public sealed class LuaManagerTests : IDisposable
{
    /// <summary>
    /// A Lua double of the facade that keeps what it is given: notifications in order in received,
    /// mediator paths by name in mediators. Its proxy answers with its own name and the first two
    /// entries of the argument table, so a test can see both arrive.
    /// </summary>
    private const string Facade = """
        Facade = {}
        local instance = { received = {}, mediators = {} }
        function Facade.Instance() return instance end
        function instance:Startup() self.started = true end
        function instance:SendNotification(args) table.insert(self.received, args) end
        function instance:RegisterMediator(name, panel, path) self.mediators[name] = path end
        function instance:RemoveMediator(name) self.mediators[name] = nil end
        function instance:RetrieveProxy(name, args)
          return { Describe = function(proxy, t) return { name, t[1], t[2] } end }
        end
        Localization = { GetString = function(key) return "text:" .. key end }
        """;

    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// Shares its indexes with _frames: entry i here was recorded in the frame at entry i there.
    /// Add to both only through Record.
    /// </summary>
    private readonly List<string> _events = [];
    private readonly List<int> _frames = [];
    /// <summary>
    /// The handlers are held in fields because removal needs the same delegate that was added; a
    /// fresh lambda in Dispose would not match it.
    /// </summary>
    private readonly MyEventHandlerX _onPercent;
    private readonly MyEventHandlerX _onComplete;

    public LuaManagerTests()
    {
        new SceneObject("res").AddComponent<ResManager>();
        _onPercent = args => Record($"percent {args[0]}");
        _onComplete = _ => Record("complete");
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.LUA_INIT_PERCENT, _onPercent);
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.LUA_INIT_COMPLETE, _onComplete);
    }

    public void Dispose()
    {
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.LUA_INIT_PERCENT, _onPercent);
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.LUA_INIT_COMPLETE, _onComplete);
        ResManager.instance.luaCache.Clear();
        _run.Dispose();
    }

    [Fact]
    public void StartUpReportsProgressThenRunsTheFacadeAndSaysComplete()
    {
        // StartWith steps five more frames after completion, so the two checks on the end of the
        // list also show that no event follows "complete".
        StartWith(Facade);
        Assert.True(LuaManager.Instance.initialized);
        Assert.Equal(true, LuaManager.Instance.mLua!.DoString("return Facade.Instance().started"));
        Assert.Equal("complete", _events[^1]);
        Assert.Equal("percent 100", _events[^2]);
        // "percent " is eight characters long, so e[8..] turns "percent 100" into "100". Comparing
        // the list with its sorted, distinct self demands strictly rising values: 0, 50, 50 would
        // fail, and so would 50, 40.
        var percents = _events.Where(e => e.StartsWith("percent", StringComparison.Ordinal)).Select(e => int.Parse(e[8..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(0, percents[0]);
        Assert.Equal(percents.Order().Distinct(), percents);
        Assert.Equal(100, LuaManager.Instance.initTick);
    }

    [Fact]
    public void ALongScriptStartGoesOnOverFramesAndCompletesWhenStartupReturns()
    {
        // The main module and Startup each count for far longer than the start may take in one frame.
        StartWith("""
            local function busy() local n = 0 for i = 1, 20000000 do n = n + 1 end return n end
            loaded = busy()
            Facade = {}
            local instance = {}
            function Facade.Instance() return instance end
            function instance:Startup() self.counted = busy() end
            """);

        // The span runs from the first "percent 100" to "complete", which is where Startup does
        // its counting. A start that ran Startup in one go would put both events in the same or
        // neighbouring frames and fail the check.
        var fullAt = _frames[_events.IndexOf("percent 100")];
        var completeAt = _frames[_events.IndexOf("complete")];
        Assert.True(completeAt - fullAt > 2, $"the start took the frames {fullAt} to {completeAt}");
        // Lua integers come back as long, hence the L suffix; an int would not be equal once
        // boxed.
        Assert.Equal(20000000L, LuaManager.Instance.mLua!.DoString("return Facade.Instance().counted"));
    }

    [Fact]
    public void NotificationsArriveAsTablesWithTheNameAtKeyOne()
    {
        StartWith(Facade);
        var lua = LuaManager.Instance;
        lua.SendNotification(ControllerCommand.CMD_SOCKET_STATE, 1, 2);
        lua.SendNotification("ONLY_NAME");
        // The name takes key 1 and the arguments follow from key 2, so two arguments give a table
        // of length 3. Entry 1 of received is the first notification sent, as this facade's
        // Startup adds none.
        Assert.Equal("CMD_SOCKET_STATE|1|2|3", lua.mLua!.DoString("local r = Facade.Instance().received[1] return r[1]..'|'..r[2]..'|'..r[3]..'|'..#r"));
        Assert.Equal(1L, lua.mLua.DoString("return #Facade.Instance().received[2]"));
    }

    [Fact]
    public void MediatorsAreNamedAfterThePanelObjectAndProxiesAnswerWithTables()
    {
        StartWith(Facade);
        var lua = LuaManager.Instance;
        var panel = new SceneObject("Login").AddComponent<Panel>();
        // The key is the scene object's name plus "Mediator", so "Login" gives LoginMediator.
        // RemoveMediator has to build the same key, or the entry would stay and the null check
        // below would fail.
        lua.RegisterMediator(panel, "UI/Login");
        Assert.Equal("UI/Login", lua.mLua!.DoString("return Facade.Instance().mediators.LoginMediator"));
        lua.RemoveMediator(panel);
        Assert.Null(lua.mLua.DoString("return Facade.Instance().mediators.LoginMediator"));

        // The call goes to RetrieveProxy with the first name, then to the function named second on
        // the proxy it returns. The remaining arguments arrive as one table, and the int 7 returns
        // as the long 7.
        var answer = lua.CallLuaFunc("RoleProxy", "Describe", "hero", 7)!;
        Assert.Equal(("RoleProxy", "hero", 7L), (answer.Get(1), answer.Get(2), answer.Get(3)));
        Assert.Equal("text:ok", lua.GetLocalizationString("ok"));
    }

    [Fact]
    public void AFailingFacadeEndsStartUpWithoutCompletion()
    {
        using var log = new LogCapture();
        // "percent 100" is reported even though the script fails, so the wait ends on that event.
        // The extra frames in StartWith then give the error time to be logged and a wrong
        // "complete" time to show up.
        StartWith("error('facade broke')", expectComplete: false);
        Assert.DoesNotContain("complete", _events);
        Assert.False(LuaManager.Instance.initialized);
        Assert.Contains(log.Errors, e => e.Contains("facade broke"));
        Assert.Throws<InvalidOperationException>(() => LuaManager.Instance.SendNotification("X"));
    }

    [Fact]
    public void TheFileLoaderReadsDottedNamesUnderTheLuaRoot()
    {
        // The loader is called without Init, so it needs no running VM. Dots become directories
        // below LuaRoot and ".lua" is added; a name with no file gives null instead of an
        // exception.
        var lua = LuaManager.Instance;
        var file = Path.Combine(lua.LuaRoot, "Game", "ApplicationFacade.lua");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "return 1");
        Assert.Equal("return 1", Encoding.UTF8.GetString(lua.Loader("Game.ApplicationFacade")!));
        Assert.Null(lua.Loader("Game.Missing"));
    }

    private void StartWith(string facadeScript, bool expectComplete = true)
    {
        // The script has to be in the cache before Init, under the module name the start asks for.
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(facadeScript);
        LuaManager.Instance.Init();
        // The VM is prepared on a worker thread, so the frames leave it wall time.
        var settled = _run.StepUntilWithWallClock(() => _events.Contains(expectComplete ? "complete" : "percent 100"), TimeSpan.FromSeconds(60));
        _run.StepFrames(5);
        Assert.True(settled);
        Assert.Equal(expectComplete, _events.Contains("complete"));
    }

    /// <summary>
    /// Returns null so that the handler lambdas can use it as their whole body.
    /// </summary>
    private object? Record(string e)
    {
        _events.Add(e);
        _frames.Add(Engine.Loop.Time.FrameCount);
        return null;
    }

    /// <summary>
    /// Has no behaviour; the test needs a component whose scene object has a name.
    /// </summary>
    private sealed class Panel : Component
    {
    }
}
