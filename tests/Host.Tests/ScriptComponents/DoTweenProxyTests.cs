/*
 * Checks the tweens offered to scripts by stepping a headless runner through a fixed number of
 * short frames, then reading transforms, colours and callback results. Frame count times frame
 * length gives the time played, which each test sets against the tween's duration. The last test
 * starts the Lua manager first, as its tween is requested from a script.
 */
using System.Numerics;
using System.Text;
using Engine.Headless;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Resources;
using Host.ScriptComponents;
using Host.Shell;

namespace Host.Tests.ScriptComponents;

public sealed class DoTweenProxyTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void AKilledTweenNeverCallsItsActionButACompletedOneDoes()
    {
        var obj = new SceneObject("mover");
        var calls = new List<string>();
        var killed = DoTweenProxy.TweenToLocalPos(obj.Transform, new Vector3(10, 0, 0), 0.5f, () => calls.Add("killed"));
        DoTweenProxy.DoLocalScale(obj, new Vector3(2, 2, 2), 0.5f, () => calls.Add("scaled"));
        // Ten frames are 0.2 s of a 0.5 s tween, so the kill lands midway. The 40 frames after it
        // bring the total to 1 s, well past both ends.
        _run.StepFrames(10, 0.02f);
        DoTweenProxy.DoKill(killed);
        _run.StepFrames(40, 0.02f);
        Assert.Equal(["scaled"], calls);
        // A killed tween leaves the object where it had got to, neither back at 0 nor moved on to
        // 10.
        Assert.InRange(obj.Transform.LocalPosition.X, 0.1f, 9.9f);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }

    [Fact]
    public void TheCameraShakeEndsAtTheRestingPosition()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Chosen to differ from the expected end, which shows that the shake finishes at (0, 0,
        // -10) and not where the camera stood before.
        camera.Transform.LocalPosition = new Vector3(3, 4, 5);
        var done = false;
        DoTweenProxy.DoCameraShake(0.3f, 1f, () => done = true);
        _run.StepFrames(30, 0.02f);
        Assert.True(done);
        Assert.Equal(new Vector3(0, 0, -10), camera.Transform.LocalPosition);
    }

    [Fact]
    public void TheEarthTurnsOnceEveryPeriodForever()
    {
        var earth = new SceneObject("earth");
        var spin = DoTweenProxy.TweenEarthAround(earth, 10f);
        // 2.5 s of a 10 s period is a quarter turn, 90 degrees. The next 1000 frames add one full
        // turn, so the angle is the same again while the tween stays active.
        _run.StepFrames(250, 0.01f);
        Assert.Equal(90f, earth.Transform.LocalEulerAngles.Z, 0.5f);
        _run.StepFrames(1000, 0.01f);
        Assert.Equal(90f, earth.Transform.LocalEulerAngles.Z, 0.5f);
        Assert.True(spin.IsActive);
    }

    [Fact]
    public void PositionAndScaleMoveInWorldSpaceAndTintEveryImage()
    {
        var parent = new SceneObject("parent").Transform;
        // The offset tells world from local space: a local target of (5, 6, 0) would end at x =
        // 105 in the world.
        parent.Position = new Vector3(100, 0, 0);
        var obj = new SceneObject("card", rectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var child = new SceneObject("icon", rectTransform: true);
        child.Transform.SetParent(obj.Transform);
        var image = child.AddComponent<Image>();
        // An inactive child must be tinted too.
        child.SetActive(false);
        var scaled = false;
        DoTweenProxy.TweenToLocalPosAndScale(obj, new Vector3(5, 6, 0), new Vector3(2, 2, 1), new Engine.Maths.Color32(255, 0, 0, 255), 0.2f, () => scaled = true);
        _run.StepFrames(20, 0.02f);
        Assert.True(scaled);
        Assert.True(Vector3.Distance(new Vector3(5, 6, 0), obj.Transform.Position) < 0.01f);
        Assert.Equal(new Engine.Maths.Color(1, 0, 0, 1), image.Color);
    }

    [Fact]
    public void ScriptsTweenWithAFunctionAsTheAction()
    {
        // The component has to exist before ResManager.instance is used. The cached stub provides
        // a Facade whose Startup does nothing.
        new SceneObject("boot").AddComponent<ResManager>();
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(
            "Facade = { Instance = function() return { Startup = function() end } end }");
        LuaManager.Instance.Init();
        Assert.True(_run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)));
        var target = new SceneObject("target");
        LuaManager.Instance.mLua!.DoString("""
            local t = SceneObject.Find('target').Transform
            DoTweenProxy.TweenToLocalPosLua(t, Vector3.New(4, 0, 0), 0.1, function() arrived = true end)
            """);
        // 0.2 s of frames, twice the tween's length, so both the callback and the exact end
        // position are due.
        _run.StepFrames(10, 0.02f);
        Assert.Equal(true, LuaManager.Instance.mLua.DoString("return arrived"));
        Assert.Equal(new Vector3(4, 0, 0), target.Transform.LocalPosition);
        ResManager.instance.luaCache.Clear();
    }
}
