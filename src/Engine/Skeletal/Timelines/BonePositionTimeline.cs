/*
 * Moves a bone by keyed offsets: Apply samples value 0 for x and value 1 for y and blends each
 * into the pose, and Reset restores the setup position.
 */
namespace Engine.Skeletal.Timelines;

/// <summary>An offset (x, y) added to a bone's setup position, in its parent's space.</summary>
public sealed class BonePositionTimeline : BoneTimeline
{
    public BonePositionTimeline(int boneIndex, float[] times, float[] xy, KeyCurves curves)
        : base(PropertyIds.BonePosition(boneIndex), boneIndex, times, xy, curves)
    {
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        // With setup X 10, current X 10, a sample of 4 and alpha 0.5, X becomes 12.
        bone.X = Mix(bone.X, bone.Data.X + Sample(time, 0), alpha);
        bone.Y = Mix(bone.Y, bone.Data.Y + Sample(time, 1), alpha);
    }

    public override void Reset(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X;
        bone.Y = bone.Data.Y;
    }
}
