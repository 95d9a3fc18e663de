/*
 * Drives transforms along straight, curved and closed paths and checks where they are at known
 * times. The tests share one set of corner points, create a path tween with linear easing so that
 * time maps evenly to distance, then step the runtime through the base class and compare
 * positions. Some also read the tween's Path, whose samples and length show how the route was
 * built.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class PathTests : TweenTestBase
{
    /// <summary>
    /// The start is not in this list: a path begins where the transform stands, here usually the
    /// origin, and runs on to these points.
    /// </summary>
    private static readonly Vector3[] Corners = [new(4f, 0f, 0f), new(4f, 3f, 0f), new(0f, 3f, 0f)];

    [Fact]
    public void StraightPathPassesEachPointAtConstantSpeed()
    {
        // 4 + 3 + 4 = 11 units in 11 s: one unit per second, so each corner is met on a whole second.
        var t = NewTransform();
        TransformTweens.Path(t, Corners, 11f).SetEase(Ease.Linear);
        Seconds(4f);
        AssertNear(Corners[0], t.Position);
        Seconds(1.5f);
        AssertNear(new Vector3(4f, 1.5f, 0f), t.Position);
        Seconds(1.5f);
        AssertNear(Corners[1], t.Position);
        // The end is compared exactly, while points along the way are allowed a small distance.
        Seconds(4f);
        Assert.Equal(Corners[2], t.Position);
    }

    [Fact]
    public void CurvePassesThroughEveryPointAndMovesEvenly()
    {
        var t = NewTransform();
        var tween = TransformTweens.Path(t, Corners, 2f, PathKind.CatmullRom, resolution: 20).SetEase(Ease.Linear);
        var steps = new List<float>();
        var last = t.Position;
        // A step of 2 / 64 is 1/32 s, exact in binary, so 64 steps add up to exactly the two
        // seconds of the tween.
        for (var i = 0; i < 64; i++)
        {
            Run.Step(2f / 64);
            steps.Add(Vector3.Distance(last, t.Position));
            last = t.Position;
        }

        Assert.Equal(Corners[2], t.Position);
        Assert.True(steps.Max() / steps.Min() < 1.05f, $"steps range from {steps.Min()} to {steps.Max()}");
        var path = tween.Path!;
        Assert.Contains(Vector3.Zero, path.Samples);
        foreach (var corner in Corners)
        {
            Assert.Contains(corner, path.Samples);
        }

        // The straight route through the corners is 4 + 3 + 4 = 11 units, and a curve through the
        // same points must be longer.
        Assert.True(path.Length > 11f);
    }

    [Fact]
    public void ClosedPathReturnsToTheStart()
    {
        var t = NewTransform();
        t.Position = new Vector3(1f, 1f, 0f);
        var tween = TransformTweens.Path(t, Corners, 1f, closed: true).SetEase(Ease.Linear);
        Seconds(1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.Position);
        // Five samples make four segments: the start, the three corners and the start again.
        Assert.Equal(4, tween.Path!.Samples.Count - 1);
    }

    [Theory]
    [InlineData(PathOrientation.Planar)]
    [InlineData(PathOrientation.Forward)]
    public void OrientationFacesAlongThePath(PathOrientation orientation)
    {
        var t = NewTransform();
        // The only point lies straight above the start, so the direction of travel is +Y all the
        // way.
        TransformTweens.LocalPath(t, [new Vector3(0f, 5f, 0f)], 1f, orientation: orientation).SetEase(Ease.Linear);
        Seconds(0.5f);
        var axis = orientation == PathOrientation.Planar ? t.Right : t.Forward;
        AssertNear(new Vector3(0, 1, 0), axis);
    }

    [Fact]
    public void SpeedBasedPathTakesItsLengthOverTheSpeed()
    {
        var t = NewTransform();
        var tween = TransformTweens.Path(t, Corners, 2f).SetSpeedBased().SetEase(Ease.Linear);
        Seconds(0.25f);
        // With speed-based timing the 2 is units per second: 11 / 2 = 5.5 s. The duration is read
        // after a step, and a quarter second covers 0.5 units.
        Assert.Equal(5.5f, tween.Duration, 4);
        AssertNear(new Vector3(0.5f, 0f, 0f), t.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
