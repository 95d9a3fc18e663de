/*
 * Drives one of three bone properties, picked at construction. The choice decides both the
 * property id handed to the base class and the branch that Apply and Reset take, so the three
 * switches must stay in step.
 */
namespace Engine.Skeletal.Timelines;

/// <summary>Keys (x, y) of a bone's position, scale or shear, relative to the setup pose.</summary>
public sealed class BoneVectorTimeline : BoneTimeline
{
    /// <summary>
    /// Each key takes an x and then a y from the array, so 3 times go with 6 values.
    /// </summary>
    public BoneVectorTimeline(BoneVector property, int boneIndex, float[] times, float[] xy, KeyCurves curves)
        : base(PropertyIdOf(property, boneIndex), boneIndex, times, xy, curves)
    {
        Property = property;
    }

    public BoneVector Property { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var data = bone.Data;
        var x = Sample(time, 0);
        var y = Sample(time, 1);
        switch (Property)
        {
            case BoneVector.Position:
                bone.X = Mix(bone.X, data.X + x, alpha);
                bone.Y = Mix(bone.Y, data.Y + y, alpha);
                break;
            // Scale multiplies where the other two add, so its neutral key is 1 rather than 0.
            case BoneVector.Scale:
                bone.ScaleX = Mix(bone.ScaleX, data.ScaleX * x, alpha);
                bone.ScaleY = Mix(bone.ScaleY, data.ScaleY * y, alpha);
                break;
            default:
                bone.ShearX = Mix(bone.ShearX, data.ShearX + x, alpha);
                bone.ShearY = Mix(bone.ShearY, data.ShearY + y, alpha);
                break;
        }
    }

    /// <summary>
    /// Writes setup values outright, with no alpha, and touches only the chosen property.
    /// </summary>
    public override void Reset(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        var data = bone.Data;
        switch (Property)
        {
            case BoneVector.Position:
                (bone.X, bone.Y) = (data.X, data.Y);
                break;
            case BoneVector.Scale:
                (bone.ScaleX, bone.ScaleY) = (data.ScaleX, data.ScaleY);
                break;
            default:
                (bone.ShearX, bone.ShearY) = (data.ShearX, data.ShearY);
                break;
        }
    }

    /// <summary>
    /// Static, as it runs before the base constructor. Ids equal those of the single-property
    /// timelines: Position on bone 2 gives 9, as in BonePositionTimeline.
    /// </summary>
    private static int PropertyIdOf(BoneVector property, int bone) => property switch
    {
        BoneVector.Position => PropertyIds.BonePosition(bone),
        BoneVector.Scale => PropertyIds.BoneScale(bone),
        _ => PropertyIds.BoneShear(bone),
    };
}
