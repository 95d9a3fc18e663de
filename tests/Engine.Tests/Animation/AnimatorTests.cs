/*
 * Drives an Animator through a headless run and checks its states by name, normalised time,
 * sampled x position and reported ends. The constructor puts an EventLog and the Animator on one
 * object and collects StateEnded names in a list. Tests register states with clips, enter one by
 * Play, CrossFade or DefaultState, and then step time in eighths of a second or other fixed
 * lengths. Covered are looping, follow-on states, conditions and triggers, exit times, fades, and
 * a routine that waits for states to end.
 */
using System.Collections;
using Engine.Animation;
using Engine.Headless;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SceneObject _object = new("Splash");
    private readonly Animator _animator;
    private readonly EventLog _log;
    /// <summary>
    /// Names of ended states in the order StateEnded raised them; a state that ends twice would
    /// appear twice.
    /// </summary>
    private readonly List<string> _ended = [];

    public AnimatorTests()
    {
        _log = _object.AddComponent<EventLog>();
        _animator = _object.AddComponent<Animator>();
        _animator.StateEnded += _ended.Add;
    }

    public void Dispose() => _run.Dispose();

    private float X => _object.Transform.LocalPosition.X;

    [Fact]
    public void AStateThatDoesNotLoopEndsOnceAndHoldsItsLastFrame()
    {
        _animator.AddState("in", Clips.MoveX("in", 0.5f));
        Assert.True(_animator.Play("in"));
        Assert.True(_animator.IsPlaying);
        // Two frames make 0.25 s, half of the 0.5 s clip.
        _run.StepFrames(2, 0.125f);
        Assert.Equal(0.5f, _animator.NormalizedTime, 4);
        Assert.Empty(_ended);

        // Eight frames in total make 1 s, twice the clip's length. The extra time must neither
        // raise a second end nor push the normalised time beyond 1, and the state stays current
        // although it no longer plays.
        _run.StepFrames(6, 0.125f);
        Assert.Equal(["in"], _ended);
        Assert.False(_animator.IsPlaying);
        Assert.True(_animator.IsInState("in"));
        Assert.Equal("in", _animator.CurrentStateName);
        Assert.Equal(1f, _animator.NormalizedTime);
        Assert.Equal(10f, X, 4);
    }

    [Fact]
    public void ALoopingStateNeverEnds()
    {
        _animator.AddState("idle", Clips.MoveX("idle", 1f), loop: true);
        _animator.Play("idle");
        _run.StepFrames(10, 0.125f);
        Assert.Empty(_ended);
        Assert.True(_animator.IsPlaying);
        // Normalised time keeps counting over passes: 1.25 s of a 1 s clip gives 1.25, while the
        // position is sampled at the 0.25 left in the second pass.
        Assert.Equal(1.25f, _animator.NormalizedTime, 4);
        Assert.Equal(2.5f, X, 4);
    }

    [Fact]
    public void TheNextStateFollowsWithTheTimeLeftOver()
    {
        _animator.AddState("in", Clips.MoveX("in", 0.5f), nextState: "idle");
        _animator.AddState("idle", Clips.Events("idle", 1f, AnimationWrapMode.Loop, new AnimationEvent(0f, "Mark")), loop: true, speed: 2f);
        _animator.Play("in");
        _run.StepFrames(5, 0.125f);
        Assert.Equal(["in"], _ended);
        Assert.True(_animator.IsInState("idle"));
        // 0.125 s past the end of "in", at twice the speed.
        Assert.Equal(0.25f, _animator.NormalizedTime, 4);
        // The event at time 0 of "idle" must still fire when the state is entered in the middle of
        // a frame with time already used up.
        Assert.Equal(1, _log.Count("Mark"));
    }

    [Fact]
    public void PlayAtANormalisedTimeStartsPartWayIn()
    {
        _animator.AddState("in", Clips.MoveX("in", 2f));
        _animator.Play("in", 0.5f);
        _run.Step(0.25f);
        // Half of the 2 s clip is 1 s; with the 0.25 s step that makes 1.25 s, and 1.25 / 2 * 10 =
        // 6.25.
        Assert.Equal(6.25f, X, 4);
        Assert.False(_animator.Play("missing"));
        Assert.True(_animator.IsInState("in"));
    }

    [Theory]
    [InlineData(AnimationUpdateMode.Unscaled, true)]
    [InlineData(AnimationUpdateMode.Scaled, false)]
    public void UnscaledAnimatorsEndWhileTimeIsStopped(AnimationUpdateMode mode, bool ends)
    {
        Time.TimeScale = 0f;
        _animator.UpdateMode = mode;
        _animator.AddState("in", Clips.MoveX("in", 0.5f));
        _animator.Play("in");
        // One second of real time passes, enough to end the 0.5 s state, but at time scale 0 the
        // scaled animator gets none of it and x stays at 0.
        _run.StepFrames(8, 0.125f);
        Assert.Equal(ends, _ended.Count == 1);
        Assert.Equal(ends ? 10f : 0f, X, 4);
    }

    [Fact]
    public void ARoutinePlaysInAndOutAndWaitsForEachEnd()
    {
        var outClip = Clips.MoveX("out", 0.5f, to: -10f);
        outClip.AddEvent(new AnimationEvent(0.5f, "Text", "out done"));
        _animator.AddState("in", Clips.MoveX("in", 0.5f));
        _animator.AddState("out", outClip);
        var journal = new List<string>();
        _log.StartRoutine(Splash(journal));

        // The routine runs on the log component. The frame limit turns a wait that never completes
        // into a failed assertion instead of an endless test.
        Assert.True(_run.StepUntil(() => journal.Contains("finished"), maxFrames: 120));
        Assert.Equal(["in ended at 10", "out ended at -10", "finished"], journal);
        Assert.Equal(["in", "out"], _ended);
        Assert.Equal(["Text:out done"], _log.Calls);
    }

    private IEnumerator Splash(List<string> journal)
    {
        _animator.Play("in");
        // The wait is made after Play, so it concerns the state just started. The x value noted on
        // resuming shows that the last frame was applied before the routine went on.
        yield return _animator.WaitForStateEnd();
        journal.Add($"in ended at {X}");
        _animator.Play("out");
        yield return _animator.WaitForStateEnd();
        journal.Add($"out ended at {X}");
        journal.Add("finished");
    }

    [Fact]
    public void TransitionsFollowParametersAndConsumeTriggers()
    {
        var idle = _animator.AddState("idle", Clips.HoldX("idle", 1f, 0f), loop: true);
        var run = _animator.AddState("run", Clips.HoldX("run", 1f, 5f), loop: true);
        _animator.AddState("jump", Clips.HoldX("jump", 0.25f, 9f), nextState: "idle");
        // Speed moves between idle and run around 0.5, and jump is reachable from run only when
        // both of its conditions hold. Jump needs no transition back, since its next state is
        // idle.
        idle.AddTransition("run").When("speed", AnimatorConditionMode.Greater, 0.5f);
        run.AddTransition("idle").When("speed", AnimatorConditionMode.Less, 0.5f);
        run.AddTransition("jump").When("jump", AnimatorConditionMode.If).When("grounded", AnimatorConditionMode.If);
        _animator.DefaultState = "idle";

        // Play is not called here: the first step enters the default state.
        _run.Step();
        Assert.True(_animator.IsInState("idle"));

        _animator.SetFloat("speed", 1f);
        _run.Step();
        Assert.True(_animator.IsInState("run"));
        Assert.Equal(5f, X);

        // The trigger waits for the other condition, then is used up by the move.
        _animator.SetTrigger("jump");
        _run.Step();
        Assert.True(_animator.IsInState("run"));
        _animator.SetBool("grounded", true);
        _run.Step();
        Assert.True(_animator.IsInState("jump"));
        // A trigger can be read like a bool, and reads false once a transition has used it.
        Assert.False(_animator.GetBool("jump"));

        // The jump ends into idle, which moves on to run while speed stays high.
        _run.StepFrames(3, 0.125f);
        Assert.True(_animator.IsInState("run"));
        // Only "jump" ran out. Idle and run loop, and leaving them by a transition does not count
        // as an end.
        Assert.Equal(["jump"], _ended);

        // The parameter was set as a float before; setting it as an integer must reach the same
        // float condition, as 0 is less than 0.5.
        _animator.SetInt("speed", 0);
        _run.Step();
        Assert.True(_animator.IsInState("idle"));
    }

    [Fact]
    public void ATransitionWithAnExitTimeWaitsForIt()
    {
        var a = _animator.AddState("a", Clips.HoldX("a", 1f, 1f), loop: true);
        _animator.AddState("b", Clips.HoldX("b", 1f, 2f), loop: true);
        a.AddTransition("b", exitTime: 0.75f);
        _animator.Play("a");
        // Five frames reach 0.625, short of the exit time; the sixth reaches 0.75 exactly, and
        // that is enough to leave.
        _run.StepFrames(5, 0.125f);
        Assert.True(_animator.IsInState("a"));
        _run.StepFrames(1, 0.125f);
        Assert.True(_animator.IsInState("b"));
        Assert.Equal(2f, X);
    }

    [Fact]
    public void CrossFadesBlendStatesByHandAndThroughTransitions()
    {
        var low = _animator.AddState("low", Clips.HoldX("low", 1f, 0f), loop: true);
        _animator.AddState("high", Clips.HoldX("high", 1f, 10f), loop: true);
        low.AddTransition("high", fadeLength: 0.5f).When("up", AnimatorConditionMode.If);
        _animator.Play("low");
        _run.Step(0.1f);

        Assert.True(_animator.CrossFade("high", 0.5f));
        // The target counts as the current state as soon as the fade starts, not when it is
        // complete.
        Assert.True(_animator.IsInState("high"));
        _run.Step(0.25f);
        // Halfway through the 0.5 s fade x must lie between 0 and 10. The wide range leaves the
        // exact blend open; after 0.3 s more the fade is over and x is exactly the target's.
        Assert.InRange(X, 1f, 9f);
        _run.Step(0.3f);
        Assert.Equal(10f, X, 4);

        _animator.Play("low");
        _run.Step(0.1f);
        Assert.Equal(0f, X);
        _animator.SetTrigger("up");
        _run.Step(0.1f);
        Assert.True(_animator.IsInState("high"));
        _run.Step(0.25f);
        Assert.InRange(X, 1f, 9f);
        _run.Step(0.3f);
        Assert.Equal(10f, X, 4);
    }

    [Fact]
    public void StatesEndingAtOnceCannotSpinForever()
    {
        // States without a clip end at once and name each other as next, so following them without
        // a limit would never leave the step. At least both must end, and at most 16 ends may be
        // reported.
        _animator.AddState("a", null, nextState: "b");
        _animator.AddState("b", null, nextState: "a");
        _animator.Play("a");
        _run.Step();
        Assert.InRange(_ended.Count, 2, 16);
    }
}
