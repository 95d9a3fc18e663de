/*
 * Tests ClipAnimation as a player of named clips by stepping a headless run and reading the
 * object's local x. Most tests use clips that move x linearly from 0 to 10, so x tells directly
 * how far playback has come, or clips that hold x at a constant, so x tells which clip is applied.
 * The shared player is created in the constructor without clips; a test adds its own, starts them
 * and steps. Also covered are wrap overrides, fades, disabling, destruction during a frame,
 * rebinding and copying.
 */
using Engine.Animation;
using Engine.Headless;
using Engine.Loop;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Tests.Animation;

public sealed class ClipAnimationTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SceneObject _object = new("Animated");
    private readonly ClipAnimation _player;

    public ClipAnimationTests() => _player = _object.AddComponent<ClipAnimation>();

    public void Dispose() => _run.Dispose();

    private float X => _object.Transform.LocalPosition.X;

    [Fact]
    public void OnceClipPlaysToItsLastFrameAndStops()
    {
        _player.AddClip(Clips.MoveX("move", 0.5f));
        Assert.True(_player.Play("move"));
        Assert.True(_player.IsPlaying());
        Assert.True(_player.IsPlaying("move"));
        Assert.False(_player.IsPlaying("other"));

        _run.StepFrames(2, 0.125f);
        Assert.Equal(5f, X, 4);
        // Five frames in total make 0.625 s, past the 0.5 s end: x stays at the last key's value,
        // and the player then has no current clip.
        _run.StepFrames(3, 0.125f);
        Assert.Equal(10f, X, 4);
        Assert.False(_player.IsPlaying());
        Assert.Null(_player.CurrentClip);
    }

    [Theory]
    [InlineData(AnimationWrapMode.Loop, AnimationWrapMode.Default, 2.5f)]
    [InlineData(AnimationWrapMode.PingPong, AnimationWrapMode.Default, 7.5f)]
    [InlineData(AnimationWrapMode.ClampForever, AnimationWrapMode.Default, 10f)]
    [InlineData(AnimationWrapMode.Once, AnimationWrapMode.Loop, 2.5f)]
    public void ClipsThatDoNotStopKeepPlaying(AnimationWrapMode clipMode, AnimationWrapMode playerMode, float xAfterOneAndAQuarter)
    {
        // Default on the player leaves the clip's own wrap mode in force; another value replaces
        // it, as in the last case, where a Once clip loops. At 1.25 s a loop is at 0.25 (x 2.5), a
        // ping-pong is on its way back at 0.75 (x 7.5), and a clamped clip stays at 10.
        _player.WrapMode = playerMode;
        _player.AddClip(Clips.MoveX("move", 1f, wrap: clipMode));
        _player.Play("move");
        _run.StepFrames(10, 0.125f);
        Assert.Equal(xAfterOneAndAQuarter, X, 4);
        Assert.True(_player.IsPlaying("move"));
    }

    [Fact]
    public void ClipsBuiltFromSavedFieldsTakeTheirLengthFromTheirKeys()
    {
        // As a content reader fills a clip: fields only, no length.
        var clip = new AnimationClip { Name = "saved", WrapMode = AnimationWrapMode.Loop };
        // The last key at 1 s has to supply the length. With it, 1.25 s wraps to 0.25, x is 2.5
        // and the event at 0.5 has fired once.
        clip.Curves.Add(new CurveBinding(string.Empty, "Transform", "LocalPosition.X", Curve.Linear(0f, 0f, 1f, 10f)));
        clip.Events.Add(new AnimationEvent(0.5f, "Mark"));
        var log = _object.AddComponent<EventLog>();
        _player.Clips.Add(clip);
        _player.Play("saved");
        _run.StepFrames(10, 0.125f);
        Assert.Equal(2.5f, X, 4);
        Assert.Equal(1, log.Count("Mark"));
    }

    [Fact]
    public void StopLeavesTheValuesWhereTheyWere()
    {
        _player.AddClip(Clips.MoveX("move", 1f));
        _player.Play("move");
        _run.StepFrames(2, 0.125f);
        // Stopping a name that is not playing must leave the current clip running.
        _player.Stop("other");
        Assert.True(_player.IsPlaying());

        _player.Stop("move");
        // These frames would carry x to 5 if the clip still ran; 2.5 is the value at the moment of
        // stopping.
        _run.StepFrames(2, 0.125f);
        Assert.False(_player.IsPlaying());
        Assert.Equal(2.5f, X, 4);
        Assert.False(_player.Play("missing"));
    }

    [Fact]
    public void PlayOnStartPlaysTheDefaultClipUnlessSomethingPlaysAlready()
    {
        var idle = Clips.HoldX("idle", 1f, 3f);
        _player.AddClip(Clips.HoldX("first", 1f, 1f));
        _player.AddClip(idle);
        // The default is the clip added second, so the order of adding cannot explain the result.
        _player.DefaultClip = idle;
        _run.Step();
        Assert.True(_player.IsPlaying("idle"));
        Assert.Equal(3f, X);

        var other = new SceneObject("Other").AddComponent<ClipAnimation>();
        other.AddClip(Clips.HoldX("first", 1f, 1f));
        other.AddClip(Clips.HoldX("chosen", 1f, 2f));
        // Play comes before the first step, so the automatic start finds a clip already playing
        // and must not replace it with "first".
        other.Play("chosen");
        _run.Step();
        Assert.True(other.IsPlaying("chosen"));
    }

    [Fact]
    public void SpeedScalesPlayback()
    {
        _player.Speed = 2f;
        _player.AddClip(Clips.MoveX("move", 1f));
        _player.Play("move");
        // A quarter second at double speed covers 0.5 s of the clip; the next quarter reaches its
        // end and stops it.
        _run.StepFrames(2, 0.125f);
        Assert.Equal(5f, X, 4);
        _run.StepFrames(2, 0.125f);
        Assert.False(_player.IsPlaying());
    }

    [Fact]
    public void CrossFadeBlendsIntoTheNextClip()
    {
        _player.AddClip(Clips.HoldX("low", 1f, 0f));
        _player.AddClip(Clips.HoldX("high", 1f, 10f));
        _player.Play("low");
        _run.Step(0.1f);
        Assert.True(_player.CrossFade("high", 0.5f));

        // Halfway through the fade x is a mix of 0 and 10, and the incoming clip already counts as
        // playing. The following 0.3 s completes the 0.5 s fade.
        _run.Step(0.25f);
        Assert.InRange(X, 1f, 9f);
        Assert.True(_player.IsPlaying("high"));
        _run.Step(0.3f);
        Assert.Equal(10f, X, 4);
    }

    [Theory]
    [InlineData(AnimationUpdateMode.Unscaled, 5f)]
    [InlineData(AnimationUpdateMode.Scaled, 0f)]
    public void UnscaledPlayersRunWhileTimeIsStopped(AnimationUpdateMode mode, float expected)
    {
        Time.TimeScale = 0f;
        _player.UpdateMode = mode;
        _player.AddClip(Clips.MoveX("move", 1f));
        _player.Play("move");
        // Half a second passes in real time, giving x 5 unscaled; scaled time stands still at 0.
        _run.StepFrames(4, 0.125f);
        Assert.Equal(expected, X, 4);
    }

    [Fact]
    public void DisabledPlayersDoNotAdvance()
    {
        _player.AddClip(Clips.MoveX("move", 1f));
        _player.Play("move");
        _run.Step(0.25f);
        _player.Enabled = false;
        // The time spent disabled is lost rather than caught up: after enabling, playback goes on
        // from 0.25 to 0.5 s, giving 5 and not 7.5.
        _run.Step(0.25f);
        Assert.Equal(2.5f, X, 4);

        _player.Enabled = true;
        _run.Step(0.25f);
        Assert.Equal(5f, X, 4);
    }

    [Fact]
    public void PlayersDestroyedDuringAFrameStopAtOnceAndLeaveTheLoop()
    {
        var other = new SceneObject("Other");
        var otherPlayer = other.AddComponent<ClipAnimation>();
        otherPlayer.AddClip(Clips.MoveX("move", 1f));
        otherPlayer.Play("move");
        _player.AddClip(Clips.Events("kill", 1f, AnimationWrapMode.Once, new AnimationEvent(0.1f, "Mark")));
        // The event at 0.1 s destroys the other object inside the step. Its clip would have moved
        // it to 2.5 in that same step, so an x of 0 shows that its player did not write after
        // being destroyed.
        _object.AddComponent<EventLog>().OnCall = _ => EngineObject.Destroy(other);
        _player.Play("kill");
        // Taken before the step as a baseline, so that the check is for exactly one player fewer.
        var players = _run.Runtime.Animation.Count;

        _run.Step(0.25f);
        Assert.Equal(0f, other.Transform.LocalPosition.X);
        Assert.Equal(players - 1, _run.Runtime.Animation.Count);
    }

    [Fact]
    public void RebindFindsObjectsAddedAfterPlaybackBegan()
    {
        var clip = Clips.MoveX("move", 1f, wrap: AnimationWrapMode.Loop);
        // No child called "Late" exists when playback begins, so this curve has no target at
        // first, while the x curve works from the start.
        clip.SetCurve<Transform>("Late", "LocalPosition.Y", Curve.Linear(0f, 0f, 1f, 4f));
        _player.AddClip(clip);
        _player.Play("move");
        _run.Step(0.25f);

        var late = new SceneObject("Late");
        late.Transform.SetParent(_object.Transform, worldPositionStays: false);
        // The child exists now, but the bindings were resolved earlier, so its y stays 0 until
        // Rebind.
        _run.Step(0.25f);
        Assert.Equal(0f, late.Transform.LocalPosition.Y);

        _player.Rebind();
        _run.Step(0.25f);
        // Rebinding keeps the playback time: at 0.75 s y is 0.75 * 4 = 3 and x is 7.5.
        Assert.Equal(3f, late.Transform.LocalPosition.Y, 4);
        Assert.Equal(7.5f, X, 4);
    }

    [Fact]
    public void InstantiatedCopiesAnimateThemselves()
    {
        _player.AddClip(Clips.MoveX("move", 1f));
        _player.PlayOnStart = true;
        // The copy is made before the first step, so both players start in it. A copy that still
        // drove the source object would stay at 0 itself.
        var copy = EngineObject.Instantiate(_object);
        _run.Step(0.25f);
        Assert.Equal(2.5f, copy.Transform.LocalPosition.X, 4);
        Assert.Equal(2.5f, X, 4);
    }
}
