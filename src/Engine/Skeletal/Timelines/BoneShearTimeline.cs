/*
 * Shears a bone by keyed degrees: Apply adds the sampled pair to the setup shear and blends
 * towards the sum, and Reset restores it.
 */
namespace Engine.Skeletal.Timelines;

/// <summary>Degrees (x, y) added to a bone's setup shear.</summary>
public sealed class BoneShearTimeline : BoneTimeline
{
    public BoneShearTimeline(int boneIndex, float[] times, float[] xy, KeyCurves curves)
        : base(PropertyIds.BoneShear(boneIndex), boneIndex, times, xy, curves)
    {
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        // Blends straight, without the shorter-turn step of rotation: 350 towards 10 at alpha 0.5
        // gives 180.
        bone.ShearX = Mix(bone.ShearX, bone.Data.ShearX + Sample(time, 0), alpha);
        bone.ShearY = Mix(bone.ShearY, bone.Data.ShearY + Sample(time, 1), alpha);
    }

    public override void Reset(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ShearX = bone.Data.ShearX;
        bone.ShearY = bone.Data.ShearY;
    }
}
