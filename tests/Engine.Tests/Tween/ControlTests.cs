/*
 * Checks the controls of running tweens: kill, complete, pause, goto, rewind and restart, on one
 * tween or on all those sharing a target or id. Time moves through Seconds from the base class,
 * and most tests drive the _value field with a linear ease, so the expected value follows directly
 * from the elapsed time. Recorded hooks a tween's callbacks up to the _calls list, which tests
 * clear midway to look at later calls alone. The closing tests cover destroyed targets, throwing
 * setters and callbacks that kill or create tweens.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Services;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class ControlTests : TweenTestBase
{
    private readonly List<string> _calls = [];
    private float _value;

    [Fact]
    public void KilledTweenNeverCallsBackAndStaysWhereItIs()
    {
        var tween = Recorded(Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear));
        Seconds(0.5f);
        // Drops the start and update calls of the first half second, so that the list shows just
        // what the kill causes.
        _calls.Clear();
        tween.Kill();
        Seconds(2f);
        Assert.Equal(5f, _value);
        Assert.Equal(["kill"], _calls);

        // A killed tween has to ignore further control calls: no second kill callback, no jump to
        // the end and no return to life.
        tween.Kill();
        tween.Complete();
        tween.Restart();
        tween.Play();
        Seconds(1f);
        Assert.Equal(5f, _value);
        Assert.Equal(["kill"], _calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithCompleteLandsOnTheEndAndCompletesOnce()
    {
        var tween = Recorded(Tweens.To(() => _value, v => _value = v, 10f, 1f).SetLoops(3));
        Seconds(0.25f);
        _calls.Clear();
        // Ends all three loops at once, so the value is the final 10 and "complete" comes a single
        // time, before "kill". The second call finds a dead tween and must add nothing.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        Seconds(1f);
        Assert.Equal(10f, _value);
        Assert.Equal(1, _calls.Count(c => c == "complete"));
        Assert.Equal(1, _calls.Count(c => c == "kill"));
        Assert.Equal("kill", _calls[^1]);
    }

    [Fact]
    public void CompleteOfAnEndlessTweenEndsItsCurrentLoop()
    {
        var completed = 0;
        var tween = Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnComplete(() => completed++);
        Seconds(1.5f);
        tween.Complete();
        // Incremental loops build on one another: at 1.5 s the value is 15, halfway through the
        // second loop. An endless tween has no last loop to jump to, so Complete goes to the end
        // of the current one, 20.
        Assert.Equal(20f, _value, 4);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillByTargetTouchesOnlyThatTargetsTweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        TransformTweens.LocalMove(a, Vector3.One, 1f);
        TransformTweens.Scale(a, 2f, 1f);
        TransformTweens.LocalMove(b, Vector3.One, 1f);
        Assert.True(Tweens.IsTweening(a));

        // Returns how many tweens it ended: the move and the scale on a, but not the move on b.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        // The instance id works in place of the object itself, and completing puts b at its end
        // position before the tween goes.
        Assert.Equal(1, Tweens.Kill(b.InstanceId, complete: true));
        Assert.Equal(Vector3.One, b.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillByIdAndPauseByTarget()
    {
        var t = NewTransform();
        TransformTweens.LocalMove(t, Vector3.One, 1f).SetId("intro");
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetId("intro");
        var kept = Tweens.To(() => _value, v => _value = v, 1f, 1f).SetId("other");
        Assert.Equal(2, Tweens.KillById("intro"));
        Assert.True(kept.IsActive);

        var move = TransformTweens.LocalMove(t, Vector3.One, 1f).SetEase(Ease.Linear);
        Seconds(0.25f);
        // Counts one, since the earlier move on this transform was killed by id and the kept tween
        // has no transform as its target.
        Assert.Equal(1, Tweens.Pause(t));
        Assert.False(Tweens.IsTweening(t));
        Assert.True(Tweens.IsTweening(t, includePaused: true));
        Seconds(0.5f);
        // Half a second passed while paused, yet the position still matches the 0.25 s played
        // before it. The remaining 0.75 s then finishes the move.
        Assert.Equal(new Vector3(0.25f), t.LocalPosition);
        Tweens.Play(t);
        Seconds(0.75f);
        Assert.Equal(Vector3.One, t.LocalPosition);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void GotoRewindAndRestartMoveTheTimeline()
    {
        // Auto-kill is off so that the tween outlives its completion and can still be rewound and
        // restarted below.
        var tween = Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).SetDelay(0.5f);
        tween.Goto(0.25f);
        // Goto counts from the end of the delay: position 0.25 gives 2.5 at once, although the
        // delay is 0.5 s. Without andPlay the tween stays paused there.
        Assert.Equal(2.5f, _value);
        Assert.False(tween.IsPlaying);
        Seconds(0.5f);
        Assert.Equal(2.5f, _value);

        tween.Goto(0.5f, andPlay: true);
        Seconds(0.5f);
        Assert.Equal(10f, _value);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        tween.Rewind();
        Assert.Equal(0f, _value);
        Seconds(1f);
        // Rewind leaves the tween paused. A full second is longer than the 0.5 s delay, so a
        // playing tween would have moved by now.
        Assert.Equal(0f, _value);

        tween.Restart(includeDelay: false);
        Seconds(0.5f);
        // Had the delay run again, the value would still be 0 after this half second.
        Assert.Equal(5f, _value);
    }

    [Fact]
    public void DestroyedTargetStopsTheTweenWithoutTouchingIt()
    {
        var so = new SceneObject("gone");
        var target = so.AddComponent<Probe>();
        var writes = 0;
        // The target has to be named explicitly, because the tween sees just two delegates and
        // can't tell that they use the component.
        var tween = Recorded(Tweens.To(() => target.Value, v => { writes++; target.Value = v; }, 1f, 1f).SetTarget(target));
        var move = TransformTweens.LocalMove(so.Transform, Vector3.One, 1f);
        Seconds(0.25f);
        EngineObject.Destroy(so);
        Seconds(0.25f); // destruction runs at the end of this frame
        // Taken after the destroying frame, so writes made while the target was still alive are
        // allowed; from here on the count must stand still.
        var writesAtDestroy = writes;
        _calls.Clear();

        Seconds(1f);
        Assert.Equal(writesAtDestroy, writes);
        // The list was cleared after that frame, so the kill comes in a later step, when the tween
        // finds its target gone. It ends without "complete".
        Assert.Equal(["kill"], _calls);
        Assert.False(tween.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void FailingSetterStopsOnlyItsOwnTween()
    {
        var logged = 0;
        void OnLog(LogMessage m) => logged++;
        Log.MessageReceived += OnLog;
        try
        {
            var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
            var fine = Tweens.To(() => _value, v => _value = v, 1f, 1f);
            Seconds(1f);
            Assert.False(broken.IsActive);
            Assert.Equal(1f, _value);
            Assert.False(fine.IsActive);
            // The setter throws on its first write and its tween stops there, so the whole second
            // yields one message rather than one for each update.
            Assert.Equal(1, logged);
        }
        finally
        {
            // The log event is static, so a handler left behind would go on counting messages from
            // other tests.
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void CallbacksRunInOrderAndMayKillOrMakeTweens()
    {
        var second = 0f;
        // This OnComplete takes the place of the one set by Recorded, so it has to write
        // "complete" itself; the list below holds it once.
        Recorded(Tweens.To(() => _value, v => _value = v, 1f, 0.5f)).OnComplete(() =>
        {
            _calls.Add("complete");
            Tweens.To(() => second, v => second = v, 1f, 0.5f).SetEase(Ease.Linear);
        });
        Seconds(0.5f);
        Assert.Equal(["start", "update", "update", "step", "complete", "kill"], _calls);
        // A tween made inside a callback doesn't advance in the step that made it. It starts from
        // 0 and is halfway after the next 0.25 s.
        Assert.Equal(0f, second);
        Seconds(0.25f);
        Assert.Equal(0.5f, second);

        var selfKilling = Tweens.To(() => _value, v => _value = v, 5f, 1f);
        selfKilling.OnUpdate(() => selfKilling.Kill());
        Seconds(1f);
        Assert.False(selfKilling.IsActive);
        // The kill from inside the update callback takes effect before the tween can reach its end
        // value.
        Assert.NotEqual(5f, _value);
    }

    /// <summary>
    /// Returns the tween with its own type, so callers can keep chaining. The texts written here
    /// are the ones the tests compare against, in the order the callbacks run.
    /// </summary>
    private T Recorded<T>(T tween) where T : TweenBase => tween
        .OnStart(() => _calls.Add("start"))
        .OnUpdate(() => _calls.Add("update"))
        .OnStepComplete(() => _calls.Add("step"))
        .OnComplete(() => _calls.Add("complete"))
        .OnKill(() => _calls.Add("kill"));

    private sealed class Probe : Component
    {
        public float Value { get; set; }
    }
}
