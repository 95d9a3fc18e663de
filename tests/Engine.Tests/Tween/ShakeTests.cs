/*
 * Tests shake and punch tweens, which move a transform away from its start and must bring it back.
 * One theory runs the six variants through the same steps, comparing position, rotation and scale
 * with values saved beforehand. The other tests measure how far a shake strays from its start and
 * check that completing it early also returns it there.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class ShakeTests : TweenTestBase
{
    /// <summary>
    /// Names the tween to build, since attribute arguments must be constants and cannot hold a
    /// tween or a factory call.
    /// </summary>
    public enum Kind
    {
        ShakePosition,
        ShakeRotation,
        ShakeScale,
        PunchPosition,
        PunchRotation,
        PunchScale,
    }

    [Theory]
    [InlineData(Kind.ShakePosition)]
    [InlineData(Kind.ShakeRotation)]
    [InlineData(Kind.ShakeScale)]
    [InlineData(Kind.PunchPosition)]
    [InlineData(Kind.PunchRotation)]
    [InlineData(Kind.PunchScale)]
    public void EndsExactlyWhereItBeganAfterMovingAway(Kind kind)
    {
        var t = NewTransform();
        // None of the starting values is a default, so a tween that returned to zero or to unit
        // scale would fail.
        t.LocalPosition = new Vector3(3f, -2f, 1f);
        t.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        t.LocalScale = new Vector3(1.5f);
        var (position, rotation, scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var strength = new Vector3(2f, 2f, 0f);
        var tween = kind switch
        {
            Kind.ShakePosition => TransformTweens.ShakePosition(t, 1f, strength),
            Kind.ShakeRotation => TransformTweens.ShakeRotation(t, 1f, new Vector3(0f, 0f, 30f)),
            Kind.ShakeScale => TransformTweens.ShakeScale(t, 1f, strength),
            Kind.PunchPosition => TransformTweens.PunchPosition(t, strength, 1f),
            Kind.PunchRotation => TransformTweens.PunchRotation(t, new Vector3(0f, 0f, 30f), 1f),
            _ => TransformTweens.PunchScale(t, strength, 1f),
        };

        var moved = false;
        // Thirty steps of 1/32 s reach 0.9375 s, just short of the end. The quarter second after
        // the loop carries the tween past its one-second duration.
        for (var i = 0; i < 30; i++)
        {
            Run.Step(1f / 32);
            // The flag stays set once any frame differs, because a shake may pass through its
            // start again on the way. Rotation must differ by more than one degree.
            moved |= t.LocalPosition != position || Engine.Maths.Rotation.Angle(t.LocalRotation, rotation) > 1f || t.LocalScale != scale;
        }

        Seconds(0.25f);
        Assert.True(moved);
        Assert.False(tween.IsActive);
        Assert.Equal(position, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);
        // Position and scale must match exactly, but rotation is compared by angle with a small
        // tolerance.
        Assert.True(Engine.Maths.Rotation.Angle(t.LocalRotation, rotation) < 0.01f);
    }

    [Fact]
    public void CameraShakeStaysWithinItsStrengthAndEndsOnTheStart()
    {
        var camera = new SceneObject("camera").Transform;
        camera.Position = new Vector3(0f, 0f, -10f);
        var start = camera.Position;
        TransformTweens.ShakePosition(camera, 0.5f, new Vector3(1f, 0.5f, 0f), vibrato: 30, randomness: 180f);
        var largestX = 0f;
        var largestY = 0f;
        // Forty steps of 1/64 s are 0.625 s, so the loop also covers frames after the half-second
        // shake has ended.
        for (var i = 0; i < 40; i++)
        {
            Run.Step(1f / 64);
            var offset = camera.Position - start;
            largestX = MathF.Max(largestX, MathF.Abs(offset.X));
            largestY = MathF.Max(largestY, MathF.Abs(offset.Y));
            // The strength along Z is 0, so the camera's depth must not change in any frame.
            Assert.Equal(start.Z, camera.Position.Z);
        }

        // The lower bound shows that the camera did shake; the upper one is the strength on that
        // axis plus room for rounding.
        Assert.InRange(largestX, 0.01f, 1.0001f);
        Assert.InRange(largestY, 0.001f, 0.5001f);
        Assert.Equal(start, camera.Position);
    }

    [Fact]
    public void KilledShakeCompletedByHandStillEndsOnTheStart()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var tween = TransformTweens.ShakePosition(t, 2f, Vector3.One);
        Run.Step(1f / 32);
        Assert.NotEqual(new Vector3(0.1f, 0.2f, 0.3f), t.LocalPosition);
        // Completing moves the tween to its end, which for a shake is the start. The comparison is
        // exact, so offsets added and removed again with rounding errors would not pass.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), t.LocalPosition);
    }
}
