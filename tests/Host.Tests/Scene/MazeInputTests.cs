/*
 * Plays touches and mouse presses into a simulated input source, one frame at a time, and checks
 * which map notifications reach the facade. Touch replaces the set of fingers and steps a frame,
 * Lift steps a frame with none, and Notified then reads the recorded messages in order. The
 * manager is held in a static field, so the constructor clears and remakes it and Dispose clears
 * it again. Two tests need no input: one for how the single manager is found, one for the clamping
 * helpers.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Host.Scene;
using Host.Tests.ScriptComponents;

namespace Host.Tests.Scene;

public sealed class MazeInputTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated frame. Gesture lengths are counted in it, so the tested tap limit lies
    /// between 3 frames (0.15 s) and 5 frames (0.25 s).
    /// </summary>
    private const float Frame = 0.05f;

    private readonly ScriptCalls _scripts = new();
    private readonly SimulatedInput _input;

    public MazeInputTests()
    {
        // Field initialisers run before this body, so _scripts already exists when the current
        // runtime is read.
        _input = (SimulatedInput)Engine.Runtime.Current.Input.Source;
        // Cleared before GetInstance so that a manager kept by an earlier test can't be handed
        // back.
        Maze3dInputManager.instance = null;
        Maze3dInputManager.GetInstance();
    }

    public void Dispose()
    {
        Maze3dInputManager.instance = null;
        _scripts.Dispose();
    }

    /// <summary>
    /// Filtered afresh on every read, so a test can check it midway and again later; it covers the
    /// whole test, not just the last gesture.
    /// </summary>
    private List<string> Notified => _scripts.Facade.Received.Where(r => r.StartsWith("MAZE3D", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(3, true)] // 0.15 s
    [InlineData(5, false)] // 0.25 s
    public void ShortTouchIsATapAndALongOneIsNot(int frames, bool tap)
    {
        var at = new Vector2(300, 200);
        Touch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        // Began and Ended take one frame each, so the loop supplies the rest: 3 frames give one
        // Stationary, 5 give three.
        for (var i = 0; i < frames - 2; i++)
        {
            Touch(new Touch(0, at, Vector2.Zero, TouchPhase.Stationary));
        }

        Touch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        Lift();
        Assert.Equal(tap ? ["MAZE3D_DEAL_CLICK_FROM_HOST <300, 200, 0>"] : [], Notified);
    }

    [Fact]
    public void QuickSwipePansEveryMovedFrameAndStillEndsAsATap()
    {
        Touch(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        // The pan carries the touch's delta (30, -10), while the tap carries its end position
        // (130, 90). The swipe lasts three frames, and moving doesn't cancel the tap.
        Touch(new Touch(0, new Vector2(130, 90), new Vector2(30, -10), TouchPhase.Moved));
        Touch(new Touch(0, new Vector2(130, 90), Vector2.Zero, TouchPhase.Ended));
        Lift();
        Assert.Equal(["MAZE3D_MAP_MOVE_FROM_HOST <30, -10>", "MAZE3D_DEAL_CLICK_FROM_HOST <130, 90, 0>"], Notified);
    }

    [Fact]
    public void TwoStillFingersPostNothingAndSpreadingThemZoomsOncePerFrame()
    {
        Touch(Finger(0, 100, TouchPhase.Began), Finger(1, 200, TouchPhase.Began));
        Touch(Finger(0, 100, TouchPhase.Stationary), Finger(1, 200, TouchPhase.Stationary));
        Assert.Empty(Notified);

        // The gap between the fingers runs 100, 120, 140, 140, 130. Each growth posts false, the
        // shrink posts true, and the unchanged frame posts nothing.
        Touch(Finger(0, 90, TouchPhase.Moved), Finger(1, 210, TouchPhase.Moved));
        Touch(Finger(0, 80, TouchPhase.Moved), Finger(1, 220, TouchPhase.Moved));
        Touch(Finger(0, 80, TouchPhase.Stationary), Finger(1, 220, TouchPhase.Stationary));
        Touch(Finger(0, 90, TouchPhase.Moved), Finger(1, 220, TouchPhase.Moved));
        Lift();
        Assert.Equal(["MAZE3D_MAP_ZOOM_FROM_HOST false", "MAZE3D_MAP_ZOOM_FROM_HOST false", "MAZE3D_MAP_ZOOM_FROM_HOST true"], Notified);
    }

    [Fact]
    public void SecondFingerDuringADragSwitchesToPinchAndItsFirstFrameOnlySamples()
    {
        Touch(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        Touch(new Touch(0, new Vector2(110, 100), new Vector2(10, 0), TouchPhase.Moved));
        // Finger 0 moves on to 120 here, yet no second pan follows. The gap of 280 is only stored
        // as the value to compare with; the next frame's 330 is wider and posts false.
        Touch(Finger(0, 120, TouchPhase.Moved), Finger(1, 400, TouchPhase.Began));
        Assert.Equal(["MAZE3D_MAP_MOVE_FROM_HOST <10, 0>"], Notified);

        Touch(Finger(0, 120, TouchPhase.Stationary), Finger(1, 450, TouchPhase.Moved));
        Assert.Equal("MAZE3D_MAP_ZOOM_FROM_HOST false", Notified[^1]);
        Assert.Equal(2, Notified.Count);
    }

    [Fact]
    public void TouchThatStartsOnAButtonPostsNothingForItsWholeLife()
    {
        var ui = new OverlayUI();
        ui.Image("button", new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        _scripts.Facade.Run.Step();

        Touch(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        // The finger is now away from the button but still posts nothing, because where the touch
        // began decides for its whole life. The later tap at the same spot (400, 400) does post,
        // so the position itself isn't blocked.
        Touch(new Touch(0, new Vector2(400, 400), new Vector2(300, 300), TouchPhase.Moved));
        Touch(new Touch(0, new Vector2(420, 400), new Vector2(20, 0), TouchPhase.Moved));
        Touch(new Touch(0, new Vector2(420, 400), Vector2.Zero, TouchPhase.Ended));
        Lift();
        Assert.Empty(Notified);

        // The next touch, beside the button, is the map's again.
        Touch(new Touch(0, new Vector2(400, 400), Vector2.Zero, TouchPhase.Began));
        Touch(new Touch(0, new Vector2(400, 400), Vector2.Zero, TouchPhase.Ended));
        Lift();
        Assert.Equal(["MAZE3D_DEAL_CLICK_FROM_HOST <400, 400, 0>"], Notified);
    }

    [Fact]
    public void MouseIsTheFingerAndItsPressOverUIIsReported()
    {
        var ui = new OverlayUI();
        // No Button is added here: a plain image is enough to count as UI.
        ui.Image("button", new Vector2(100, 100));
        _scripts.Facade.Run.Step();
        var manager = Maze3dInputManager.GetInstance();

        _input.PointerPosition = new Vector2(100, 100);
        _input.MouseButtons = 1;
        _scripts.Facade.Run.Step(Frame);
        Assert.True(manager.isInputOverUI());
        Assert.True(Maze3dUtil.IsPointerOverUIObject(0));
        _input.MouseButtons = 0;
        // The press over the image posts no click either, since the list checked further down
        // holds just the one from (500, 300).
        _scripts.Facade.Run.StepFrames(2, Frame);
        Assert.False(manager.isInputOverUI());

        _input.PointerPosition = new Vector2(500, 300);
        _input.MouseButtons = 1;
        _scripts.Facade.Run.Step(Frame);
        _input.MouseButtons = 0;
        _scripts.Facade.Run.StepFrames(2, Frame);
        Assert.Equal(["MAZE3D_DEAL_CLICK_FROM_HOST <500, 300, 0>"], Notified);
        // Both hits are off the image's position of (100, 100), so its area is tested and not just
        // its centre.
        Assert.True(Maze3dUtil.IsPointerOverUIObject(new Vector2(120, 80)));
        Assert.False(Maze3dUtil.IsPointerOverUIObject(new Vector2(500, 300)));
        Assert.True(Maze3dUtil.IsPointerOverUIObject(ui.Canvas, new Vector2(60, 60)));
    }

    [Fact]
    public void OneManagerIsMadeAndFound()
    {
        var made = Maze3dInputManager.GetInstance();
        Assert.Same(made, Maze3dInputManager.GetInstance());
        Assert.Equal("Maze3dInputManager", made.SceneObject.Name);
        // With the static field empty, GetInstance must find the manager already in the scene
        // instead of making a second.
        Maze3dInputManager.instance = null;
        Assert.Same(made, Maze3dInputManager.GetInstance());
    }

    [Fact]
    public void BlendsClampTheirParameter()
    {
        Assert.Equal(10f, Maze3dUtil.MathLerp(0, 10, 2));
        Assert.Equal(0f, Maze3dUtil.MathLerp(0, 10, -1));
        Assert.Equal(2.5f, Maze3dUtil.MathLerp(0, 10, 0.25f));
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // A dot product near 1 means the two rotations agree, with room for float rounding. An
        // amount of 3 is held to 1 and gives the full quarter turn; -1 is held to 0 and gives the
        // identity.
        Assert.True(Quaternion.Dot(quarter, Maze3dUtil.QuaternionSlerp(Quaternion.Identity, quarter, 3f)) > 0.99999f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, Maze3dUtil.QuaternionSlerp(Quaternion.Identity, quarter, -1f)) > 0.99999f);
        var animation = new SceneObject("fan").AddComponent<Engine.Animation.ClipAnimation>();
        Maze3dUtil.SetAnimationSpeed(animation, 2.5f);
        // A null animation is accepted without an exception, and the speed set just before stays
        // 2.5.
        Maze3dUtil.SetAnimationSpeed(null, 2f);
        Assert.Equal(2.5f, animation.Speed);
    }

    /// <summary>
    /// All fingers share one height and report no delta, so a pinch made with these can be seen
    /// only from the change in their x positions.
    /// </summary>
    private static Touch Finger(int id, float x, TouchPhase phase) => new(id, new Vector2(x, 300), Vector2.Zero, phase);

    /// <summary>
    /// The array is the whole state for the frame: a finger left out is no longer on the screen.
    /// </summary>
    private void Touch(params Touch[] touches)
    {
        _input.SetTouches(touches);
        _scripts.Facade.Run.Step(Frame);
    }

    private void Lift() => Touch();
}
