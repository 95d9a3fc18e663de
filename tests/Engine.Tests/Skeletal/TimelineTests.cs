/*
 * Checks how skeleton animations pose bones, slots, draw order and events, using known poses at
 * chosen times. The skeleton data is read once into a static field and shared, while Posed builds
 * a new skeleton from it per call, so a test starts from the setup pose. The tests then look up a
 * bone or slot by name and compare its state with values worked out by hand from the animation's
 * keys.
 */
using Engine.Maths;
using Engine.Skeletal;

namespace Engine.Tests.Skeletal;

public sealed class TimelineTests
{
    private const float Tolerance = 1e-3f;

    private static readonly SkeletonData Data = SkeletonFiles.Read(SkeletonFiles.Timelines);

    /// <summary>
    /// Applies the animation once to a skeleton still in its setup pose, so the result depends on
    /// the given time alone and not on earlier calls. The name must exist in the data, as the
    /// lookup result is dereferenced.
    /// </summary>
    private static Skeleton Posed(string animation, float time)
    {
        var skeleton = new Skeleton(Data);
        Data.FindAnimation(animation)!.Apply(skeleton, time, loop: false);
        return skeleton;
    }

    [Theory]
    [InlineData("turn", 0.5f, 55f)]      // linear: setup 10 plus half of 90
    [InlineData("turn", 3f, 100f)]       // held after the last key
    public void RotationAddsToTheSetupRotation(string animation, float time, float expected) =>
        Assert.Equal(expected, Posed(animation, time).FindBone("b")!.Rotation, Tolerance);

    [Fact]
    public void SteppedKeysHoldUntilTheNextKey()
    {
        var before = Posed("step", 0.99f).FindBone("b")!;
        Assert.Equal((0f, 0f), (before.X, before.Y));
        var at = Posed("step", 1f).FindBone("b")!;
        Assert.Equal((10f, 20f), (at.X, at.Y));
    }

    [Fact]
    public void BezierKeysFollowTheirCurveAndNotTheStraightLine()
    {
        // Controls (0.5, 0) and (1, 1): at the parameter 0.5 the curve is at time 0.6875 and progress 0.5.
        var bone = Posed("grow", 0.6875f).FindBone("b")!;
        // The scale runs from 1 at time 0, so progress 0.5 giving 2 means an end value of 3. A
        // straight line would give 1 + 0.6875 * 2 = 2.375 here, well outside the tolerance.
        Assert.Equal(2f, bone.ScaleX, Tolerance);
        Assert.Equal(2f, bone.ScaleY, Tolerance);
        Assert.Equal(1f, Posed("grow", 0f).FindBone("b")!.ScaleX, Tolerance);
    }

    [Fact]
    public void ShearAddsAndColoursMixPerChannel()
    {
        var bone = Posed("lean", 1f).FindBone("b")!;
        Assert.Equal((15f, -5f), (bone.ShearX, bone.ShearY));

        var color = Posed("fade", 0.5f).FindSlot("c")!.Color;
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), color);
    }

    [Theory]
    [InlineData(0.2f, "first")]
    [InlineData(0.5f, null)]
    [InlineData(1.5f, "second")]
    public void AttachmentKeysSwitchWhatTheSlotShows(float time, string? expected) =>
        Assert.Equal(expected, Posed("swap", time).FindSlot("a")!.Attachment?.Name);

    [Fact]
    public void DrawOrderKeysMoveSlotsAndAnEmptyKeyRestoresTheSetupOrder()
    {
        Assert.Equal(["c", "a", "b"], Posed("order", 0.7f).DrawOrder.Select(s => s.Name));
        Assert.Equal(["a", "b", "c"], Posed("order", 1f).DrawOrder.Select(s => s.Name));
        Assert.Equal(["a", "b", "c"], Posed("order", 0.2f).DrawOrder.Select(s => s.Name));
    }

    [Fact]
    public void EventKeysKeepTheirOwnValuesOverTheEventsDefaults()
    {
        var events = Data.FindAnimation("strike")!.Events!.Events;
        Assert.Equal([(0.25f, 7, "sword"), (0.75f, 1, "sword")], events.Select(e => (e.Time, e.Int, e.String)));
    }

    [Fact]
    public void PartialAlphaMixesTowardsTheValueAndRotationsTakeTheShortWay()
    {
        // Posed won't do here, because the bone must be turned away from its setup rotation before
        // the animation is applied.
        var skeleton = new Skeleton(Data);
        var bone = skeleton.FindBone("b")!;
        bone.Rotation = 350f;
        Data.FindAnimation("turn")!.Apply(skeleton, 0f, loop: false, alpha: 0.5f);

        // From 350 towards 10 the short way is +20, half of it +10.
        Assert.Equal(360f, bone.Rotation, Tolerance);
    }
}
