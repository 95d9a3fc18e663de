/*
 * Tests how rotation tweens choose their way round: the default mode takes the shortest turn,
 * while FullAngle turns through the whole requested angle. A final orientation cannot tell 720
 * degrees from none, so TurnAbout steps the runtime in small frames and adds up the turn between
 * them. AngleBetween then checks the orientation itself against a plain Z rotation.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class RotationTests : TweenTestBase
{
    [Fact]
    public void ShortestWayCrossesZeroInsteadOfTurningBack()
    {
        var t = NewTransform();
        t.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        TransformTweens.LocalRotate(t, new Vector3(0f, 0f, 350f), 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        // From 10 to 350 the short way is 20 degrees backwards, so halfway is 0. Blending the
        // numbers directly would give 180.
        Assert.Equal(0f, AngleBetween(t.LocalRotation, 0f), 2);
        Seconds(0.5f);
        Assert.Equal(0f, AngleBetween(t.LocalRotation, 350f), 2);
    }

    [Theory]
    [InlineData(720f, 720f)]
    [InlineData(-450f, 450f)]
    [InlineData(90f, 90f)]
    public void FullAngleModeTurnsThroughTheWholeAngle(float target, float expectedTurn)
    {
        var t = NewTransform();
        TransformTweens.Rotate(t, new Vector3(0f, 0f, target), 2f, RotationMode.FullAngle).SetEase(Ease.Linear);
        var turned = TurnAbout(t, 2f);
        // TurnAbout returns a magnitude, so a target of -450 is expected as a turn of 450.
        Assert.Equal(expectedTurn, turned, 1);
        Assert.Equal(0f, AngleBetween(t.Rotation, target), 2);
    }

    [Fact]
    public void EndlessSpinKeepsTurning()
    {
        var t = NewTransform();
        var spin = TransformTweens.LocalRotate(t, new Vector3(0f, 0f, 360f), 1f, RotationMode.FullAngle)
            .SetEase(Ease.Linear)
            .SetLoops(-1);
        var turned = TurnAbout(t, 5f);
        Assert.Equal(5 * 360f, turned, 1);
        Assert.True(spin.IsActive);
        Assert.Equal(5, spin.CompletedLoops);
    }

    [Fact]
    public void RelativeFullAngleAddsToTheCurrentAngle()
    {
        var t = NewTransform();
        t.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        TransformTweens.LocalRotate(t, new Vector3(0f, 0f, 360f), 1f, RotationMode.FullAngle).SetRelative().SetEase(Ease.Linear);
        Seconds(0.5f);
        // Halfway is 30 + 180 = 210 degrees; the full turn then ends on 30 again.
        Assert.Equal(0f, AngleBetween(t.LocalRotation, 210f), 2);
        Seconds(0.5f);
        Assert.Equal(0f, AngleBetween(t.LocalRotation, 30f), 2);
    }

    private static float AngleBetween(Quaternion q, float zDegrees) => Engine.Maths.Rotation.Angle(q, Engine.Maths.Rotation.Euler(0f, 0f, zDegrees));

    /// <summary>Steps small frames and adds up the signed turn about Z from one frame to the next.</summary>
    private float TurnAbout(Engine.Scene.Transform t, float seconds)
    {
        var total = 0f;
        var last = t.EulerAngles.Z;
        // A frame of 1/32 s is exact in binary, so two seconds are 64 frames with no drift.
        var frames = (int)MathF.Round(seconds / 0.03125f);
        for (var i = 0; i < frames; i++)
        {
            Run.Step(0.03125f);
            var z = t.EulerAngles.Z;
            var d = z - last;
            // Brings the difference to the nearest equivalent turn when the angle wraps: from 355
            // to 5 gives -350, which becomes 10. This holds only while one frame turns less than
            // 180 degrees; the fastest test here, at 360 degrees per second, turns 11.25.
            d -= 360f * MathF.Round(d / 360f);
            total += d;
            last = z;
        }

        return MathF.Abs(total);
    }
}
