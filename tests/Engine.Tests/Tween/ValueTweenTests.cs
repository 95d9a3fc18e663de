/*
 * Tests tweens of single values: numbers, vectors, sizes and colours, with their delays, loops,
 * start rules and time sources. Most tests create a tween over a field, a local or a transform,
 * step the runtime by quarter-second frames through the base class, and compare the value at times
 * where linear easing gives an easy number. The base class sets the default ease and owns the
 * runtime, so tests that name no ease rely on that default or check only end values.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class ValueTweenTests : TweenTestBase
{
    /// <summary>
    /// The target that many tweens here read and write through their getter and setter. It is 0 at
    /// the start of each test, because the test framework creates a new instance for each.
    /// </summary>
    private float _value;

    [Fact]
    public void MovesByTheEaseAndLandsExactlyOnTheEnd()
    {
        var t = NewTransform();
        var completed = 0;
        var tween = TransformTweens.LocalMove(t, new Vector3(0.3f, -7.1f, 2f), 1f);
        tween.SetEase(Ease.Linear).OnComplete(() => completed++);

        Seconds(0.5f);
        Assert.Equal(new Vector3(0.15f, -3.55f, 1f), t.LocalPosition);
        Seconds(0.5f);
        Assert.Equal(new Vector3(0.3f, -7.1f, 2f), t.LocalPosition);
        // Runs on for a second after the end to show that completion is reported once and the
        // tween is no longer active.
        Seconds(1f);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DelayHoldsTheStartAndReadsTheStartValueWhenItEnds()
    {
        var starts = 0;
        var tween = Tweens.To(() => _value, v => _value = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => starts++);

        Seconds(0.25f);
        _value = 4f; // changed during the delay: the tween starts from here
        // The delay ends here at 0.5 s. The tween reads its start value now, so it picks up the 4
        // and not the 0 from when it was created.
        Seconds(0.25f);
        Assert.Equal(4f, _value);
        Assert.Equal(1, starts);
        Seconds(0.5f);
        // Halfway from 4 to 10 is 7.
        Assert.Equal(7f, _value);
        Seconds(0.5f);
        Assert.Equal(10f, _value);
        Assert.Equal(1, starts);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, 7.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0f)]
    [InlineData(LoopType.Incremental, 17.5f, 20f)]
    public void LoopsRestartYoyoOrAddUp(LoopType type, float threeQuartersIntoSecondLoop, float end)
    {
        var steps = 0;
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);
        // This is 0.75 into the second loop. Restart gives 10 * 0.75 = 7.5, Yoyo runs back to 10 -
        // 7.5 = 2.5, and Incremental adds the first loop's 10 for 17.5.
        Seconds(1.75f);
        Assert.Equal(threeQuartersIntoSecondLoop, _value, 4);
        Assert.Equal(1, steps);
        // Steps beyond the end at 2 s, so the value must hold at its final position and no third
        // step may be counted.
        Seconds(0.5f);
        Assert.Equal(end, _value, 4);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var steps = 0;
        var completed = false;
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed = true);
        Seconds(10f);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // Ten seconds of half-second loops make 20 finished loops, and each direction of a yoyo
        // counts as one.
        Assert.Equal(20, steps);
        Assert.True(float.IsPositiveInfinity(tween.TotalDuration));
    }

    [Fact]
    public void EndlessTweenKeepsExactTimeAfterAVeryLongRun()
    {
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();
        // Runs for ten million seconds. At that size neighbouring floats are a whole second apart,
        // so a float total would lose the quarter second that follows.
        Run.StepFrames(100, 100_000f);
        Run.Step(0.25f);
        Assert.Equal(2.5f, _value, 3);
    }

    [Fact]
    public void FromTweenJumpsToTheGivenValueAndComesBack()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(2f);
        // From swaps the direction: the tween runs from the given 0 to the current scale of 2. The
        // jump to 0 happens at once, before any frame is stepped.
        TransformTweens.Scale(t, 0f, 1f).From();
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Seconds(1f);
        Assert.Equal(new Vector3(2f), t.LocalScale);

        _value = 3f;
        Tweens.To(() => _value, v => _value = v, 5f, 1f).SetEase(Ease.Linear).From(relative: true);
        // A relative From starts at 3 + 5 = 8 and returns to 3, so halfway is 5.5.
        Assert.Equal(8f, _value);
        Seconds(0.5f);
        Assert.Equal(5.5f, _value);
        Seconds(0.5f);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void RelativeTweenAddsToTheStart()
    {
        var rect = new Engine.Scene.SceneObject("panel", rectTransform: true).RectTransform!;
        rect.SizeDelta = new Vector2(100f, 50f);
        rect.AnchoredPosition = new Vector2(10f, 10f);
        // The relative size adds to 100 by 50 and gives 120 by 40, while the move below is
        // absolute and ends on its target wherever it began.
        TransformTweens.Size(rect, new Vector2(20f, -10f), 1f).SetRelative();
        TransformTweens.AnchoredMove(rect, new Vector2(30f, 40f), 1f);
        Seconds(1f);
        Assert.Equal(new Vector2(120f, 40f), rect.SizeDelta);
        Assert.Equal(new Vector2(30f, 40f), rect.AnchoredPosition);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheGameIsPaused()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Time.TimeScale = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Seconds(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
        Time.TimeScale = 2f;
        // At double speed a quarter second of real time moves the scaled tween by 0.5 and the
        // unscaled one by 0.25.
        Seconds(0.25f);
        Assert.Equal(0.5f, scaled);
        Assert.Equal(0.75f, unscaled);
    }

    [Fact]
    public void SpeedBasedTakesTheDistanceOverTheSpeed()
    {
        var t = NewTransform();
        var tween = TransformTweens.Move(t, new Vector3(3f, 4f, 0f), 2f).SetSpeedBased().SetEase(Ease.Linear);
        Seconds(1f);
        // The distance is 5, so at 2 units per second the move takes 2.5 s. After one second it
        // has covered 2/5 of the way: (1.2, 1.6).
        Assert.Equal(2.5f, tween.Duration);
        Assert.Equal(new Vector3(1.2f, 1.6f, 0f), t.Position);
    }

    [Fact]
    public void AxesLimitWhatMovesAndLeaveTheRestToOthers()
    {
        var t = NewTransform();
        TransformTweens.LocalMove(t, new Vector3(8f, 99f, 99f), 1f).SetAxes(Axes.X).SetEase(Ease.Linear);
        Seconds(0.5f);
        // Another writer changes Y in mid-tween. Only X belongs to the tween, so the 5 must
        // survive and the 99s must have no effect.
        t.LocalPosition = t.LocalPosition with { Y = 5f };
        Seconds(0.5f);
        Assert.Equal(new Vector3(8f, 5f, 0f), t.LocalPosition);
    }

    [Fact]
    public void AlphaTweenLeavesTheColourChannelsAlone()
    {
        var colour = new Color(1f, 0f, 0f, 1f);
        Tweens.ToAlpha(() => colour, c => colour = c, 0f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        // Green is changed while the alpha fades; a tween that wrote back the whole colour from
        // its start would undo this.
        colour.G = 1f;
        Seconds(0.5f);
        Assert.Equal(new Color(1f, 1f, 0f, 0f), colour);

        Tweens.To(() => colour, c => colour = c, new Color(0f, 0f, 1f, 1f), 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        // The colour now runs from (1, 1, 0, 0) to (0, 0, 1, 1), so all four channels meet at one
        // half.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
    }

    [Fact]
    public void CustomCurveShapesTheProgress()
    {
        // The curve is a step: at 0.25 s it still returns 0, and at 0.75 s it already returns 1,
        // which puts the value on 10 before the tween ends.
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(p => p < 0.5f ? 0f : 1f);
        Seconds(0.25f);
        Assert.Equal(0f, _value);
        Seconds(0.5f);
        Assert.Equal(10f, _value);
    }

    [Fact]
    public void EaseNumbersFromScriptsAreCheckedWhenSet()
    {
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase((Ease)1);
        Assert.Equal(Ease.Linear, tween.Ease);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)99));
        // Unset is accepted and stands for the default ease, which the base class sets to OutQuad.
        tween.SetEase(Ease.Unset);
        Assert.Equal(Tweens.DefaultEase, tween.Ease);
    }

    [Fact]
    public void EachNewRuntimeGetsItsOwnEngine()
    {
        // Leaves a tween running on purpose, so that the count of 0 below shows it did not carry
        // over into the next runtime.
        Tweens.To(() => _value, v => _value = v, 1f, 1f);
        // The base class disposes Run again when the test ends, so disposing it twice has to work.
        Run.Dispose();
        using var next = new Engine.Headless.HeadlessRunner();
        Assert.Equal(0, Tweens.ActiveCount);
        var other = 0f;
        Tweens.To(() => other, v => other = v, 1f, 0.5f);
        next.StepFrames(2, Frame);
        Assert.Equal(1f, other);
    }
}
