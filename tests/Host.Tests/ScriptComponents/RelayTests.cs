/*
 * Tests the small components that pass engine happenings on to script functions: 2D collisions and
 * triggers, animator events, pointer events, timeline start and stop, and taps on scene objects.
 * ScriptCalls supplies recording functions and the running host, and each test compares the
 * recorded calls in order. Most relays hold one function per happening, so a second assignment
 * replaces the first and removal silences it. Physics tests step by the fixed time step, while the
 * others use the default frame time.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timelines;
using Engine.UI;
using Host.ScriptComponents;
using TestSupport;

namespace Host.Tests.ScriptComponents;

public sealed class RelayTests : IDisposable
{
    private readonly ScriptCalls _scripts = new();

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Stepping frames by exactly this much runs the physics once for each frame, so frame counts
    /// equal physics steps.
    /// </summary>
    private float Step => Engine.Loop.Time.FixedDeltaTime;

    [Fact]
    public void CollisionRelayCallsTheLatestFunctionOfEachPhaseWithTheCollision()
    {
        Ground();
        var ball = Ball(new Vector2(0, 1));
        var relay = ball.AddComponent<LuaCollision2D>();
        relay.OnEnter = _scripts.Function("first");
        // This replaces the function set just before, which must then never be called. The
        // recorded text is the label followed by what the script body returns.
        relay.OnEnter = _scripts.Function("enter:", "local c = ... return c.Collider.Name");
        relay.OnStay = _scripts.Function("stay");

        _scripts.Facade.Run.StepFrames(60, Step);
        Assert.Equal("enter:ground", _scripts.Calls[0]);
        Assert.DoesNotContain("first", _scripts.Calls);
        // Contact is entered once and then reported as stay on each further step while the ball
        // rests.
        Assert.True(_scripts.Calls.Skip(1).All(c => c == "stay") && _scripts.Calls.Count > 10);

        // No exit function: parting calls nothing; with one, the exit arrives.
        relay.OnStay = null;
        _scripts.ClearCalls();
        // Moving the ball up parts it from the ground without waiting for a bounce.
        ball.Transform.Position = new Vector3(0, 5, 0);
        _scripts.Facade.Run.StepFrames(2, Step);
        Assert.Empty(_scripts.Calls);
        relay.OnExit = _scripts.Function("exit:", "local c = ... return c.OtherCollider.Name");
        // The ball needs these steps to fall back and land, which calls OnEnter a second time
        // before the ball is moved away again.
        _scripts.Facade.Run.StepFrames(60, Step);
        ball.Transform.Position = new Vector3(0, 5, 0);
        _scripts.Facade.Run.StepFrames(2, Step);
        // Collider is the object that was hit, and OtherCollider is the relay's own, which is why
        // the exit names the ball.
        Assert.Equal(["enter:ground", "exit:ball"], _scripts.Calls);
    }

    [Fact]
    public void TriggerRelayCallsWithTheOtherCollider()
    {
        // Without gravity the ball flies straight along x at 4 units a second, through the gate at
        // x = 2 and out on the other side.
        Engine.Physics.Physics2D.Gravity = Vector2.Zero;
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(2, 0, 0);
        gate.AddComponent<BoxCollider2D>().IsTrigger = true;
        var relay = gate.AddComponent<LuaTrigger2D>();
        relay.OnEnter = _scripts.Function("enter:", "local c = ... return c.Name");
        relay.OnExit = _scripts.Function("exit:", "local c = ... return c.Name");
        var ball = Ball(Vector2.Zero);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(4, 0);

        _scripts.Facade.Run.StepFrames(80, Step);
        Assert.Equal(["enter:ball", "exit:ball"], _scripts.Calls);
    }

    [Fact]
    public void AnimatorEventRelayPassesTheEventTextUntilRemoved()
    {
        var obj = new SceneObject("figure");
        var relay = obj.AddComponent<LuaAnimatorEvent>();
        // An event that arrives before a function is set must be dropped without an error.
        obj.SendMessage("OnEvent", "ignored before a function is set");
        relay.AddEvent(_scripts.Function("old:"));
        relay.AddEvent(_scripts.Function("evt:", "return ..."));
        obj.SendMessage("OnEvent", "swing");
        relay.RemoveEvent();
        // Called directly, the relay has to stay silent after removal, so the list holds just the
        // one event.
        relay.OnEvent("after");
        Assert.Equal(["evt:swing"], _scripts.Calls);
    }

    [Fact]
    public void EventTriggerRelayCallsEachHandlerAndClearSilencesAll()
    {
        var obj = new SceneObject("card", rectTransform: true);
        var relay = obj.AddComponent<LuaEventTriggerBase>();
        var calls = new List<string>();
        relay.SetOnBeginDrag(_ => calls.Add("begin"));
        relay.SetOnDrag(_ => calls.Add("drag"));
        relay.SetOnEndDrag(_ => calls.Add("end"));
        relay.SetOnPointDown(_ => calls.Add("down"));
        relay.SetOnPointUp(_ => calls.Add("up"));
        relay.SetOnPointClick(_ => calls.Add("old click"));
        // Setting a handler again replaces the old one. Adding the pointer id to the text proves
        // that the event data is passed along.
        relay.SetOnPointClick(d => calls.Add("click " + d.PointerId));
        var data = new PointerEventData(null) { PointerId = 3 };

        relay.OnPointerDown(data);
        relay.OnBeginDrag(data);
        relay.OnDrag(data);
        relay.OnEndDrag(data);
        relay.OnPointerUp(data);
        relay.OnPointerClick(data);
        Assert.Equal(["down", "begin", "drag", "end", "up", "click 3"], calls);

        relay.Clear();
        relay.OnPointerDown(data);
        relay.OnBeginDrag(data);
        relay.OnDrag(data);
        relay.OnEndDrag(data);
        relay.OnPointerUp(data);
        relay.OnPointerClick(data);
        // The same six events are sent again after Clear, and the count stays at 6 because no
        // handler is left.
        Assert.Equal(6, calls.Count);
    }

    [Fact]
    public void EventTriggerRelayTakesScriptFunctionsThroughTheBinding()
    {
        var obj = new SceneObject("card", rectTransform: true);
        obj.AddComponent<LuaEventTriggerBase>();
        // The script hands over a plain Lua function where the earlier test gives a C# delegate,
        // so the binding has to convert it and expose PointerId on the data.
        _scripts.Facade.DoString("""
            local relay = SceneObject.Find('card'):GetComponent(LuaEventTriggerBase)
            relay:SetOnPointClick(function(data) table.insert(calls, 'click ' .. data.PointerId) end)
            """);
        obj.GetComponent<LuaEventTriggerBase>()!.OnPointerClick(new PointerEventData(null) { PointerId = 7 });
        Assert.Equal(["click 7"], _scripts.Calls);
    }

    [Fact]
    public void ScriptsSetRelayFunctionsAndCallTheMazeUtilitiesThroughTheBinding()
    {
        Ground();
        Ball(new Vector2(0, 1)).AddComponent<LuaCollision2D>();
        _scripts.Facade.DoString("""
            local relay = SceneObject.Find('ball'):GetComponent(LuaCollision2D)
            relay.OnEnter = function(c) table.insert(calls, 'hit ' .. c.Collider.Name .. ' ' .. c.ContactCount) end
            table.insert(calls, 'lerp ' .. Maze3dUtil.MathLerp(0, 10, 2))
            """);
        _scripts.Facade.Run.StepFrames(60, Step);
        // The factor 2 is limited to 1, so the result is the upper end 10.0 and not 20. It comes
        // first because the script records it before any physics step runs.
        Assert.Equal("lerp 10.0", _scripts.Calls[0]);
        // The ball may touch with one or two contact points, and either count is accepted.
        Assert.Matches("^hit ground [12]$", _scripts.Calls[1]);
    }

    [Fact]
    public void PlayableDirectorRelaysStartAndStopUntilCleared()
    {
        var obj = new SceneObject("intro");
        obj.SetActive(false);
        var player = obj.AddComponent<TimelinePlayer>();
        // The timeline lasts 0.1 s, so 12 frames are enough for it to end by itself and report the
        // stop.
        player.Asset = new TimelineAsset("intro", 0.1);
        var director = obj.AddComponent<LuaPlayableDirector>();
        obj.SetActive(true);
        director.SetStartAction(_scripts.Function("start:", "local p = ... return p.Name"));
        director.SetCompleteAction(_scripts.Function("stop"));

        director.Play();
        _scripts.Facade.Run.StepFrames(12);
        Assert.Equal(["start:intro", "stop"], _scripts.Calls);

        director.Clear();
        director.Play();
        _scripts.Facade.Run.StepFrames(12);
        // After Clear the player is also driven directly, since a subscription left on it would
        // still report even though the director no longer does.
        player.Play();
        player.Stop();
        Assert.Equal(2, _scripts.Calls.Count);
    }

    /// <summary>
    /// Play and Clear must both tolerate an object that has no TimelinePlayer, and the start
    /// function is not called either.
    /// </summary>
    [Fact]
    public void PlayableDirectorWithoutAPlayerDoesNothing()
    {
        var director = new SceneObject("empty").AddComponent<LuaPlayableDirector>();
        director.SetStartAction(_scripts.Function("start"));
        director.Play();
        director.Clear();
        Assert.Empty(_scripts.Calls);
    }

    /// <summary>
    /// Only the default layer is picked. The same object on layer 8 is hit by the same tap and
    /// gives no notification.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Default, true)]
    [InlineData(8, false)]
    public void TapOnASceneObjectOnTheDefaultLayerIsNotified(int layer, bool notified)
    {
        var camera = PickingCamera();
        var slot = new SceneObject("slot") { Layer = layer };
        slot.Transform.Position = new Vector3(0, 0, 5);
        slot.AddComponent<BoxCollider>();
        _scripts.Facade.Run.Step();

        // The slot stands 5 units straight ahead of the camera, so the middle of the screen points
        // at it.
        Tap(new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f));
        Assert.Equal(notified ? ["HOST_HIT_SCENE_OBJECT slot (SceneObject)"] : [], _scripts.Facade.Named("HOST_HIT_SCENE_OBJECT"));
    }

    [Fact]
    public void TapOutsideTheDistanceOrOverUIPicksNothing()
    {
        var camera = PickingCamera();
        // The slot is 5 units away, so a limit of 3 leaves it out of reach.
        camera.GetComponent<UIClickEvent>()!.maxDistance = 3f;
        var slot = new SceneObject("slot");
        slot.Transform.Position = new Vector3(0, 0, 5);
        slot.AddComponent<BoxCollider>();
        _scripts.Facade.Run.Step();
        var centre = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f);
        Tap(centre);
        Assert.Empty(_scripts.Facade.Named("HOST_HIT_SCENE_OBJECT"));

        // The limit is raised well past the slot first, so that only the button over the same spot
        // can explain why nothing is picked.
        camera.GetComponent<UIClickEvent>()!.maxDistance = 1000f;
        OverlayUI.Button(centre);
        _scripts.Facade.Run.Step();
        Tap(centre);
        Assert.Empty(_scripts.Facade.Named("HOST_HIT_SCENE_OBJECT"));
    }

    [Fact]
    public void ClickEventWithoutACameraSaysSo()
    {
        using var log = new LogCapture();
        new SceneObject("no camera").AddComponent<UIClickEvent>();
        _scripts.Facade.Run.Step();
        Assert.Contains("脚本身上没有摄像机，请检查", log.Errors);
    }

    /// <summary>
    /// Clicks through the simulated input source and runs two frames, so that the press and release
    /// are processed before a test looks at the notifications.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var input = (SimulatedInput)Engine.Runtime.Current.Input.Source;
        input.Click(at);
        _scripts.Facade.Run.StepFrames(2);
    }

    /// <summary>
    /// The camera uses perspective and sits at the origin, with the click component on the same
    /// object, because that component looks for its camera there.
    /// </summary>
    private static Camera PickingCamera()
    {
        var obj = new SceneObject("maze camera");
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = false;
        obj.AddComponent<UIClickEvent>();
        return camera;
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its upper surface lies at y = 0.
    /// </summary>
    private static void Ground()
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
    }

    /// <summary>
    /// With a radius of 0.5, a ball placed at y = 1 starts half a unit above the ground and has to
    /// fall before it touches.
    /// </summary>
    private static SceneObject Ball(Vector2 at)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(at, 0);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return ball;
    }
}
