/*
 * Tests sequences, which place child tweens, callbacks and pauses on one timeline and play them as
 * a unit. The tests build a sequence, step the runtime to chosen times, and compare the driven
 * values with a log that the callbacks write, so both timing and order are checked. Looping,
 * rewinding, restarting and killing are covered because each of them has to reach the children as
 * well. The last test covers a delayed call on its own.
 */
using System.Numerics;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class SequenceTests : TweenTestBase
{
    /// <summary>
    /// Records callbacks in the order they fire. The test framework creates a new instance for each
    /// test, so the log starts empty.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksKeepTheirTimes()
    {
        var t = NewTransform();
        var alpha = 1f;
        // The timeline is: move from 0 to 1 s with the fade joined from 0 to 0.5, callback at 1,
        // pause until 1.5, second move until 2.5. The inserted tween runs from 0.25 to 0.5 and
        // does not lengthen the whole.
        var seq = Tweens.Sequence()
            .Append(TransformTweens.LocalMove(t, new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => alpha, v => alpha = v, 0f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => _log.Add($"callback@{t.LocalPosition.X}"))
            .AppendInterval(0.5f)
            .Append(TransformTweens.LocalMove(t, new Vector3(1f, 2f, 0f), 1f).SetEase(Ease.Linear))
            .Insert(0.25f, Tweens.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => _log.Add("inserted")));
        seq.OnComplete(() => _log.Add("done"));
        Assert.Equal(2.5f, seq.Duration);
        // Only the sequence counts as active; its children are driven by it and not counted on
        // their own.
        Assert.Equal(1, Tweens.ActiveCount);

        Seconds(0.5f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), t.LocalPosition);
        Assert.Equal(0f, alpha);
        Assert.Equal(["inserted"], _log);
        // This reaches 1.5 s, the end of the pause, so the callback at 1 s has fired and the
        // second move has not yet changed anything.
        Seconds(1f);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.LocalPosition);
        Assert.Equal(["inserted", "callback@1"], _log);
        Seconds(0.5f);
        // The second move read its start when it began, after the first ended.
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalPosition);
        Seconds(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 0f), t.LocalPosition);
        Assert.Equal(["inserted", "callback@1", "done"], _log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void RestartLoopsReplayTheChildrenFromTheirStart()
    {
        var value = 0f;
        var callbacks = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(3);
        // Half a second into the second loop the value is 4 * 0.5 = 2, and only the first loop has
        // reached its callback.
        Seconds(1.5f);
        Assert.Equal(2f, value);
        Assert.Equal(1, callbacks);
        Seconds(1.5f);
        Assert.Equal(4f, value);
        Assert.Equal(3, callbacks);
    }

    [Fact]
    public void RestartAfterCompletionReplaysChildrenAndCallbacks()
    {
        var t = NewTransform();
        var seq = Tweens.Sequence()
            .AppendCallback(() => _log.Add("begin"))
            .Append(TransformTweens.LocalMove(t, Vector3.One, 1f))
            .Append(TransformTweens.Scale(t, 3f, 1f))
            .SetAutoKill(false);
        Seconds(2f);
        Assert.True(seq.IsComplete);
        Assert.Equal(new Vector3(3f), t.LocalScale);

        // Rewinding undoes both children, although they ran one after the other, and fires no
        // callback: the log holds one "begin" per play.
        seq.Rewind();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        seq.Restart();
        Seconds(2f);
        Assert.Equal(["begin", "begin"], _log);
        Assert.Equal(Vector3.One, t.LocalPosition);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void YoyoPlaysTheChildrenBackwards()
    {
        var value = 0f;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The second loop runs backwards, so 0.25 s into it the child stands at 0.75 of its way: 4
        // * 0.75 = 3.
        Seconds(1.25f);
        Assert.Equal(3f, value);
        Seconds(0.75f);
        Assert.Equal(0f, value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingTheSequenceKillsItsChildrenWithoutCompletingThem()
    {
        var value = 0f;
        var child = Tweens.To(() => value, v => value = v, 4f, 1f).OnComplete(() => _log.Add("child")).OnKill(() => _log.Add("child killed"));
        var seq = Tweens.Sequence().Append(child);
        Seconds(0.5f);
        seq.Kill();
        Seconds(1f);
        Assert.False(child.IsActive);
        Assert.Equal(["child killed"], _log);
        // A killed tween cannot be appended to another sequence.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(child));
    }

    [Fact]
    public void DelayedCallWaitsAndCanRunOnRealTime()
    {
        // With the time scale at 0 scaled time stands still, so only the call on unscaled time can
        // come due.
        Engine.Loop.Time.TimeScale = 0f;
        Tweens.DelayedCall(0.5f, () => _log.Add("scaled"));
        Tweens.DelayedCall(0.5f, () => _log.Add("real"), unscaled: true);
        Seconds(0.25f);
        Assert.Empty(_log);
        Seconds(0.25f);
        Assert.Equal(["real"], _log);
    }
}
