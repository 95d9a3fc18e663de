/*
 * Runs Lua code against the live C# managers and checks the results from both sides. The
 * constructor builds the two manager components, supplies a facade whose Startup does nothing and
 * waits until LuaManager is initialized, so a test can use mLua at once. Frames are then stepped
 * by hand to let scheduled work run.
 */
using System.Text;
using Engine.Headless;
using Engine.Scene;
using Host.Resources;
using Host.Shell;
using Host.Timing;

namespace Host.Tests.Shell;

/// <summary>Scripts drive the host spine through the generated bindings.</summary>
public sealed class ScriptAccessTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public ScriptAccessTests()
    {
        // Both managers must exist before the scripts use them, and ResManager before the next
        // statement, which fills its luaCache.
        var boot = new SceneObject("boot");
        boot.AddComponent<ResManager>();
        boot.AddComponent<TimerManager>();
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(
            "Facade = { Instance = function() return { Startup = function() end } end }");
        LuaManager.Instance.Init();
        Assert.True(_run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)));
    }

    public void Dispose()
    {
        ResManager.instance.luaCache.Clear();
        _run.Dispose();
    }

    [Fact]
    public void ScriptsScheduleTimerTasks()
    {
        var lua = LuaManager.Instance.mLua!;
        lua.DoString("""
            fired = 0
            TimerManager.Instance:AddTimeTask(function() fired = fired + 1 end, 100, ETimeUnit.Millisecond, 3)
            frameId = TimerManager.Instance:AddFrameTask(function() frames = (frames or 0) + 1 end, 1, 0)
            """);
        // Forty frames of 0.05 s make 2 s, far beyond the 300 ms that three runs need, so a count
        // of 3 shows the task stopped. The frame task has count 0 and repeats without end, which
        // is why its id can still be deleted afterwards.
        _run.StepFrames(40, 0.05f);
        Assert.Equal(3L, lua.DoString("return fired"));
        Assert.Equal(true, lua.DoString("return TimerManager.Instance:DelFrameTask(frameId)"));
    }

    [Fact]
    public void ScriptsReadAndWriteTheUserCenterAndTheResourceManager()
    {
        var lua = LuaManager.Instance.mLua!;
        // The count is compared with its earlier value because the list may already hold entries.
        var before = UserCenter.instance.preLoadAssetsList.Count;
        lua.DoString("""
            UserCenter.instance:AddPreLoadAsset('from-script')
            UserCenter.instance.isShowGuide = false
            UserCenter.deviceLevel = 2
            ResManager.instance.specialWar = 'war'
            """);
        Assert.Equal(before + 1, UserCenter.instance.preLoadAssetsList.Count);
        Assert.Equal("from-script", UserCenter.instance.preLoadAssetsList[^1]);
        Assert.False(UserCenter.instance.isShowGuide);
        Assert.Equal(2, UserCenter.deviceLevel);
        Assert.Equal("war", ResManager.instance.specialWar);
        Assert.Equal(true, lua.DoString("return ResManager.instance.luaCache ~= nil"));
    }
}
