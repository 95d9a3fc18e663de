/*
 * Gives timelines of one bone their bone index and a shared blend.
 */
namespace Engine.Skeletal.Timelines;

/// <summary>A curve timeline of one bone.</summary>
public abstract class BoneTimeline : CurveTimeline
{
    private protected BoneTimeline(int propertyId, int boneIndex, float[] times, float[] values, KeyCurves curves)
        : base(propertyId, times, values, curves)
    {
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    /// <summary>
    /// Full alpha returns the target exactly, free of rounding; 2 towards 6 at 0.25 gives 3.
    /// </summary>
    private protected static float Mix(float current, float target, float alpha) =>
        alpha >= 1f ? target : current + (target - current) * alpha;
}
