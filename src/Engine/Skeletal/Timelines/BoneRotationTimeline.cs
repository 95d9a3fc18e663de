namespace Engine.Skeletal.Timelines;

/// <summary>Degrees added to a bone's setup rotation. Keys turn as written (0 to 360 is a whole turn); a partial mix takes the short way.</summary>
public sealed class BoneRotationTimeline : BoneTimeline
{
    public BoneRotationTimeline(int boneIndex, float[] times, float[] degrees, KeyCurves curves)
        : base(PropertyIds.BoneRotation(boneIndex), boneIndex, times, degrees, curves)
    {
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var target = bone.Data.Rotation + Sample(time);
        if (alpha >= 1f)
        {
            bone.Rotation = target;
            return;
        }

        var turn = target - bone.Rotation;
        turn -= 360f * MathF.Round(turn / 360f);
        bone.Rotation += turn * alpha;
    }

    public override void Reset(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation;
    }
}
