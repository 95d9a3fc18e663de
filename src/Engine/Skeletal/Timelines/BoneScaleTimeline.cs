/*
 * Scales a bone by keyed factors: Apply multiplies the setup scale by the sampled pair and blends
 * towards the result, and Reset restores the setup scale.
 */
namespace Engine.Skeletal.Timelines;

/// <summary>Factors (x, y) on a bone's setup scale.</summary>
public sealed class BoneScaleTimeline : BoneTimeline
{
    public BoneScaleTimeline(int boneIndex, float[] times, float[] xy, KeyCurves curves)
        : base(PropertyIds.BoneScale(boneIndex), boneIndex, times, xy, curves)
    {
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        // A sample of 1 targets the setup scale; setup 2 with sample 1.5 targets 3.
        bone.ScaleX = Mix(bone.ScaleX, bone.Data.ScaleX * Sample(time, 0), alpha);
        bone.ScaleY = Mix(bone.ScaleY, bone.Data.ScaleY * Sample(time, 1), alpha);
    }

    public override void Reset(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX;
        bone.ScaleY = bone.Data.ScaleY;
    }
}
