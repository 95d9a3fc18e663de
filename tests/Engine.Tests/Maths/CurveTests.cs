/*
 * Checks how a Curve evaluates between and beyond its keys, and how editing keys keeps them in
 * order. Expected values are worked out by hand from the cubic Hermite form or from simple slopes,
 * and most are compared with a small tolerance. Other tests compare two curves that should agree
 * or differ in a known way. The last one checks that evaluation allocates nothing, wrapped times
 * and weighted keys included.
 */
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class CurveTests
{
    /// <summary>
    /// With flat ends the value is 3s^2 - 2s^3, so s = 0.25 gives 0.1875 - 0.03125 = 0.15625. In
    /// the three-key curve, time 2 is halfway between keys at 1 and 3, so the flat-ended segment
    /// from 10 to 20 gives 15; times 1 and 3 must return the keys' own values.
    /// </summary>
    public static TheoryData<Curve, float, float> HermiteCases => new()
    {
        // Flat ends: the smoothstep shape.
        { Curve.EaseInOut(0f, 0f, 1f, 1f), 0.25f, 0.15625f },
        { Curve.EaseInOut(0f, 0f, 1f, 1f), 0.5f, 0.5f },
        // Tangents equal to the slope give the straight line.
        { Curve.Linear(0f, 0f, 4f, 2f), 1f, 0.5f },
        // A tangent is a slope per second, so a two-second segment scales it: 2 * (s^3 - 2s^2 + s) - 2 * (s^3 - s^2) at s = 0.5.
        { new Curve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f)), 1f, 0.5f },
        { new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f)), 0.5f, 0.25f },
        // Three keys: the second segment is found and evaluated on its own span.
        { new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(3f, 20f)), 2f, 15f },
        { new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(3f, 20f)), 1f, 10f },
        { new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(3f, 20f)), 3f, 20f },
    };

    [Theory]
    [MemberData(nameof(HermiteCases))]
    public void EvaluatesHermiteSegments(Curve curve, float time, float expected) =>
        Assert.Equal(expected, curve.Evaluate(time), 5);

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        // Either side of a segment can make it hold: the first by the infinite out-tangent of its
        // left key, the second by the infinite in-tangent of its right key. The step falls exactly
        // on the next key's time.
        var curve = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f), new Keyframe(2f, 7f, float.NegativeInfinity, 0f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(1.5f));
        Assert.Equal(7f, curve.Evaluate(2f));
    }

    /// <summary>
    /// The span is 2 s long. Loop takes 7.25 as 6.25 past the start, which leaves 0.25 after three
    /// rounds; 0.5 lies before the start and wraps to 2.5, value 1.5. PingPong runs backwards on
    /// every second round, so 3.5 is read as 2.5, value 1.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 5f, 2f)]
    [InlineData(CurveWrapMode.Clamp, -4f, 0f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, 0.5f, 1.5f)]
    [InlineData(CurveWrapMode.Loop, 7.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, 3.5f, 1.5f)]
    [InlineData(CurveWrapMode.PingPong, 5.5f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 0.5f, 0.5f)]
    public void WrapsOutsideTheKeyedSpan(CurveWrapMode mode, float time, float expected)
    {
        // Keys from 1 s to 3 s, value = time - 1, so the wrapped time can be read off the value.
        var curve = Curve.Linear(1f, 0f, 3f, 2f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        // Without keys the value is 0, and a single key gives its own value even far from its
        // time.
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(4f, new Curve(new Keyframe(1f, 4f)).Evaluate(-10f));
    }

    [Fact]
    public void DefaultWeightsGiveTheHermiteShape()
    {
        var hermite = new Curve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(2f, 1f, -1f, 0f));
        var weighted = new Curve(
            new Keyframe(0f, 0f, 0f, 3f, Keyframe.DefaultWeight, Keyframe.DefaultWeight),
            new Keyframe(2f, 1f, -1f, 0f, Keyframe.DefaultWeight, Keyframe.DefaultWeight));
        // The step of 0.125 is exact in binary, so the loop reaches both end keys without rounding
        // drift.
        for (var t = 0f; t <= 2f; t += 0.125f)
        {
            Assert.Equal(hermite.Evaluate(t), weighted.Evaluate(t), 4);
        }
    }

    [Fact]
    public void HeavierOutWeightKeepsAFlatStartLowForLonger()
    {
        // Only the out-weight of the first key varies; both tangents stay flat, so a difference
        // between the two curves comes from that weight alone.
        Curve Flat(float outWeight) => new(
            new Keyframe(0f, 0f, 0f, 0f, Keyframe.DefaultWeight, outWeight),
            new Keyframe(1f, 1f, 0f, 0f, Keyframe.DefaultWeight, Keyframe.DefaultWeight));

        var plain = Flat(Keyframe.DefaultWeight);
        var heavy = Flat(0.9f);
        Assert.True(heavy.Evaluate(0.3f) < plain.Evaluate(0.3f));
        Assert.Equal(1f, heavy.Evaluate(1f), 5);
        var previous = 0f;
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            var value = heavy.Evaluate(t);
            // The small slack allows for rounding in the evaluation, while a real dip would still
            // fail.
            Assert.True(value >= previous - 1e-5f, $"not monotonic at {t}");
            previous = value;
        }
    }

    [Fact]
    public void KeyEditsKeepTimeOrder()
    {
        var curve = new Curve();
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        // A time that is already taken is refused with -1, and the key count stays the same.
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));

        // Moving the first key past the last, then back before the first.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 30f)));
        Assert.Equal([1f, 2f, 3f], curve.Keys.Select(k => k.Time));
        Assert.Equal(0, curve.MoveKey(2, new Keyframe(-1f, -10f)));
        Assert.Equal([-1f, 1f, 2f], curve.Keys.Select(k => k.Time));

        // A key may not land on another's time.
        Assert.Equal(1, curve.MoveKey(1, new Keyframe(2f, 0f)));
        Assert.Equal([-1f, 1f, 2f], curve.Keys.Select(k => k.Time));

        curve.RemoveKey(1);
        Assert.Equal([-1f, 2f], curve.Keys.Select(k => k.Time));
        // The value at 2 is still 20, so the refused move to that time did not overwrite it with
        // its 0.
        Assert.Equal(20f, curve.Evaluate(2f));
    }

    /// <summary>
    /// The slopes beside the middle key are 1 and -1. Weight 0 takes the earlier, 1 the later, and
    /// 0.5 gives 0.5 - 0.5 = 0. The end keys have one neighbour, so its slope is used.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0f)]
    [InlineData(1, 0f, 1f)]
    [InlineData(1, 1f, -1f)]
    [InlineData(0, 0.5f, 1f)]
    [InlineData(2, 0.5f, -1f)]
    public void SmoothTangentsBlendTheNeighbouringSlopes(int index, float weight, float expected)
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
        curve.SmoothTangents(index, weight);
        Assert.Equal(expected, curve[index].InTangent, 5);
        Assert.Equal(expected, curve[index].OutTangent, 5);
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, 0f, 0f, 0.7f, 0.2f), new Keyframe(2f, 0f)) { PostWrapMode = CurveWrapMode.PingPong };
        // A first call keeps one-time costs out of the measurement. The loop then runs to 9.99,
        // well past the last key at 2, so the ping-pong wrap is covered too.
        var sum = curve.Evaluate(0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            sum += curve.Evaluate(i * 0.01f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }
}
