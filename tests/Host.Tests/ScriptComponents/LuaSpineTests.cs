/*
 * Exercises LuaSpine, the component that gives scripts one interface over a skeleton drawn in the
 * world, in the UI or driven by an animator, together with the play actions that build on it.
 * Build assembles an object while it is inactive and then activates it, so the activation code
 * runs against finished components. The runner advances frames by hand, because sorting is applied
 * a frame after activation and animation events need time to pass. The sorting broadcast goes
 * through a static dispatcher shared between tests, so its listeners are cleared before and after
 * each one.
 */
using System.Text;
using Engine.Animation;
using Engine.Content.Formats;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;
using Engine.UI;
using Host.ScriptComponents;
using Host.Shell;
using Lua;
using TestSupport;

namespace Host.Tests.ScriptComponents;

public sealed class LuaSpineTests : IDisposable
{
    /// <summary>
    /// The two skins differ in size, so an attachment width of 10 or 20 tells which one is applied.
    /// The attack animation is short and has its event at 0.1 s, before its end at 0.25 s, so the
    /// event must be reported ahead of the completion.
    /// </summary>
    private static readonly SkeletonData Data = SkeletonDataJson.Read(Encoding.UTF8.GetBytes("""
        {
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
          "events": { "hit": {} },
          "skins": {
            "default": { "body": { "body": { "size": [10, 10] } } },
            "knight": { "body": { "body": { "size": [20, 20] } } }
          },
          "animations": {
            "idle": { "duration": 1 },
            "attack": { "duration": 0.25, "events": [[0.1, "hit"]] }
          }
        }
        """), "hero");

    private readonly HeadlessRunner _run = new();
    private readonly LogCapture _log = new(thisThreadOnly: true);

    /// <summary>
    /// A listener left over from elsewhere would make the final HasListeners check fail, so the
    /// test starts from an empty list.
    /// </summary>
    public LuaSpineTests() => EventDispatcher.GameWorld.ClearEvents(ControllerCommand.CMD_REDUCE_UISORTING);

    public void Dispose()
    {
        EventDispatcher.GameWorld.ClearEvents(ControllerCommand.CMD_REDUCE_UISORTING);
        _log.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void ItTakesTheWorldSkeletonThenTheUiOneThenTheAnimatorDrivenOneAndNamesTheObjectWithoutAny()
    {
        var both = Build("both", o =>
        {
            // The UI skeleton is added first, so the world skeleton must win by preference and not
            // by component order.
            o.AddComponent<SkeletonImage>().SkeletonData = Data;
            o.AddComponent<SkeletonRenderer>().SkeletonData = Data;
        });
        Assert.NotNull(both.spineAni);
        Assert.Null(both.spineUI);
        Assert.Same(both.spineAni!.Player, both.aniState);

        var ui = Build("ui", o => o.AddComponent<SkeletonImage>().SkeletonData = Data);
        Assert.Same(ui.spineUI!.Player, ui.aniState);

        var driven = Build("driven", o =>
        {
            o.AddComponent<Animator>();
            o.AddComponent<AnimatorSkeleton>().SkeletonData = Data;
        });
        Assert.NotNull(driven.skeletonMecanim);
        Assert.NotNull(driven.animator);
        // With an animator in charge there is no animation state to subscribe to, so adding a
        // completion handler throws instead of being silently ignored.
        Assert.Null(driven.aniState);
        Assert.Throws<InvalidOperationException>(() => driven.AddAnimationComplete(_ => { }));

        Build("plain", _ => { });
        // Comparing the whole list also proves that the three builds above logged no error.
        Assert.Equal(["未找到Spine组件:plain"], _log.Errors);
    }

    [Fact]
    public void OneFrameAfterActivationEveryRendererBelowSortsJustAboveTheCanvas()
    {
        var canvas = NewCanvas(100);
        var spine = Build("hero", o => o.AddComponent<SkeletonRenderer>().SkeletonData = Data, canvas.Transform);
        var child = new SceneObject("weapon").AddComponent<SkeletonRenderer>();
        child.Transform.SetParent(spine.Transform);
        // An inactive child must be sorted too, otherwise it would show at a stale order once it
        // is switched on.
        child.SceneObject.SetActive(false);
        var panel = Build("panel", o => o.AddComponent<SkeletonRenderer>().SkeletonData = Data, canvas.Transform, sorting: true);

        // Activation only schedules the sorting. The order is still 0 here and changes when the
        // next frame runs.
        Assert.Equal(0, spine.spineAni!.SortingOrder);
        _run.Step();
        Assert.Equal(101, spine.spineAni.SortingOrder);
        Assert.Equal(101, child.SortingOrder);
        // The plain component adds 1 to the canvas order of 100, while the sorting variant adds 3
        // under the same canvas.
        Assert.Equal(103, panel.spineAni!.SortingOrder);
        Assert.Equal("UI", spine.spineAni.SortingLayerName);

        // Without a canvas above, the offset is kept but nothing is sorted.
        var loose = Build("loose", o => o.AddComponent<SkeletonRenderer>().SkeletonData = Data);
        loose.SetModelLayer(7);
        Assert.Equal((7, 0), (loose.sortingAddon, loose.spineAni!.SortingOrder));
    }

    [Fact]
    public void TheSortingBroadcastWaitsWhileInactiveAndActivationsKeepOneListener()
    {
        var canvas = NewCanvas(100);
        var spine = Build("hero", o => o.AddComponent<SkeletonRenderer>().SkeletonData = Data, canvas.Transform);
        _run.Step();
        Assert.Equal(101, spine.spineAni!.SortingOrder);

        // The broadcast arrives while the object is inactive, so the order stays at 101 even
        // though the canvas has moved to 40. The next activation reads the canvas again and gives
        // 40 + 1 = 41.
        spine.SceneObject.SetActive(false);
        canvas.SortingOrder = 40;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_REDUCE_UISORTING);
        _run.StepFrames(2);
        Assert.Equal(101, spine.spineAni.SortingOrder);

        spine.SceneObject.SetActive(true);
        _run.Step();
        Assert.Equal(41, spine.spineAni.SortingOrder);

        // While active, the broadcast alone is enough: 10 + 1 = 11 after one frame, with no new
        // activation.
        canvas.SortingOrder = 10;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_REDUCE_UISORTING);
        _run.Step();
        Assert.Equal(11, spine.spineAni.SortingOrder);

        // Repeated activation is where duplicate listeners would pile up, so the object goes
        // through five more rounds before it is destroyed.
        for (var i = 0; i < 5; i++)
        {
            spine.SceneObject.SetActive(false);
            spine.SceneObject.SetActive(true);
        }

        // Destroying removes one listener; had any activation added a second, it would remain.
        EngineObject.Destroy(spine.SceneObject);
        _run.Step();
        Assert.False(EventDispatcher.GameWorld.HasListeners(ControllerCommand.CMD_REDUCE_UISORTING));
    }

    [Fact]
    public void SkinsSpeedTintAndEffects()
    {
        var spark = new SceneObject("spark");
        var spine = Build("hero", o => o.AddComponent<SkeletonRenderer>().SkeletonData = Data);
        spine.specialEffects = [spark];
        var skeleton = spine.spineAni!.Skeleton!;
        var body = skeleton.FindSlot("body")!;

        spine.SetSpineSkin("knight");
        Assert.Equal(20f, ((ImageAttachment)body.Attachment!).Width);
        // An unknown skin name leaves both the current skin and its attachment as they were.
        spine.SetSpineSkin("pirate");
        Assert.Equal("knight", skeleton.Skin!.Name);
        Assert.Equal(20f, ((ImageAttachment)body.Attachment!).Width);

        // Called without arguments, this returns to the default skin, and the width falls from 20
        // back to 10.
        spine.SetAttachment();
        Assert.Equal("default", skeleton.Skin!.Name);
        Assert.Equal(10f, ((ImageAttachment)body.Attachment!).Width);

        var ui = Build("ui", o => o.AddComponent<SkeletonImage>().SkeletonData = Data);
        ui.SetSpineSkin("knight");
        Assert.Equal("knight", ui.spineUI!.Skeleton!.Skin!.Name);

        spine.SetTimeScale(0.5f);
        spine.SetColor(new Engine.Maths.Color(1, 0, 0, 1));
        Assert.Equal((0.5f, new Engine.Maths.Color(1, 0, 0, 1)), (spine.spineAni.TimeScale, skeleton.Color));

        // Clear switches off the objects listed in specialEffects.
        spine.Clear();
        Assert.False(spark.ActiveSelf);
    }

    [Fact]
    public void PlayActionsStartTheirAnimationOnEveryActivationAndLogAWrongName()
    {
        var effect = Build("effect", o =>
        {
            o.AddComponent<SkeletonRenderer>().SkeletonData = Data;
            o.AddComponent<EffectSpineAction>();
        });
        // No name is set on this action, so it is the action itself that chooses attack, on track
        // 0.
        Assert.Equal("attack", effect.spineAni!.Player!.GetCurrent(0)!.Animation.Name);
        // Idle replaces attack first. Without that, the check after reactivation would pass even
        // if nothing had been played again.
        effect.aniState!.SetAnimation(0, "idle", true);
        effect.SceneObject.SetActive(false);
        effect.SceneObject.SetActive(true);
        Assert.Equal("attack", effect.aniState.GetCurrent(0)!.Animation.Name);

        var wrong = Build("wrong", o =>
        {
            o.AddComponent<SkeletonRenderer>().SkeletonData = Data;
            o.AddComponent<LuaSpinePlayAction>().actionName = "dance";
        });
        // The failure is caught and logged with the offending name, so activation completes and
        // the track stays empty.
        Assert.Contains(_log.Errors, e => e.StartsWith("LuaSpinePlayAction OnEnable 异常 ", StringComparison.Ordinal) && e.Contains("'dance'", StringComparison.Ordinal));
        Assert.Null(wrong.aniState!.GetCurrent(0));

        // Without a world skeleton, the UI one plays.
        var ui = Build("ui", o =>
        {
            o.AddComponent<SkeletonImage>().SkeletonData = Data;
            var play = o.AddComponent<LuaSpinePlayAction>();
            play.actionName = "idle";
            play.isLoop = true;
        });
        Assert.Equal(("idle", true), (ui.aniState!.GetCurrent(0)!.Animation.Name, ui.aniState.GetCurrent(0)!.Loop));

        Build("empty", o => o.AddComponent<LuaSpinePlayAction>());
        // Build adds a LuaSpine here as well, which logs its own missing skeleton error, so the
        // test looks for this message among others.
        Assert.Contains("LuaSpinePlayAction 未找到Spine组件", _log.Errors);
    }

    [Fact]
    public void ScriptsListenToCompletionsAndEventsWithTheirOwnFunctions()
    {
        var spine = Build("hero", o => o.AddComponent<SkeletonRenderer>().SkeletonData = Data);
        using var lua = new LuaServer();
        lua.StartImmediately();
        // The completion handler is a global so that the later script can pass the very same
        // function for removal. The event handler is anonymous and stays subscribed.
        lua.DoString("""
            calls = {}
            local spine = SceneObject.Find('hero'):GetComponent(LuaSpine)
            onComplete = function(entry) calls[#calls + 1] = 'complete ' .. entry.Animation.Name end
            spine:AddAnimationComplete(onComplete)
            spine:AddEventHandle(function(entry, e) calls[#calls + 1] = 'event ' .. e.Name end)
            spine.aniState:SetAnimation(0, 'attack', false)
            """);
        // Twenty frames have to outlast the 0.25 s of attack, so that both the event and the
        // completion have fired before the handler is removed.
        _run.StepFrames(20);
        lua.DoString("SceneObject.Find('hero'):GetComponent(LuaSpine):RemoveAnimationComplete(onComplete)");
        spine.aniState!.SetAnimation(0, "attack", false);
        _run.StepFrames(20);

        // The first run gives the event and then the completion. The second run gives only the
        // event, since the completion handler is gone.
        Assert.Equal("event hit,complete attack,event hit", lua.DoString("return table.concat(calls, ',')"));
    }

    /// <summary>
    /// Builds an object with the given skeleton components and a LuaSpine, and activates it last.
    /// The callback can therefore set data and action names before any activation code reads them.
    /// Callers that need sorting pass a parent below a canvas.
    /// </summary>
    private LuaSpine Build(string name, Action<SceneObject> components, Engine.Scene.Transform? parent = null, bool sorting = false)
    {
        var obj = new SceneObject(name, rectTransform: true);
        obj.SetActive(false);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        components(obj);
        // Added after the skeleton components, so that they are already present when this one
        // looks for them.
        LuaSpine spine = sorting ? obj.AddComponent<UILuaSpineSorting>() : obj.AddComponent<LuaSpine>();
        obj.SetActive(true);
        return spine;
    }

    /// <summary>
    /// The layer name is set as well, because sorted skeletons are expected to take it over along
    /// with the order.
    /// </summary>
    private static Canvas NewCanvas(int order)
    {
        var canvas = new SceneObject("canvas", rectTransform: true).AddComponent<Canvas>();
        canvas.SortingLayerName = "UI";
        canvas.SortingOrder = order;
        return canvas;
    }
}
