namespace Engine.Skeletal;

/// <summary>
/// Turns one bone to point at a target bone, or a parent and its child so that the child's tip reaches
/// the target, the joint bending to the side <see cref="BendDirection"/> names.
/// </summary>
public sealed class IkConstraintData
{
    internal IkConstraintData(string name, BoneData[] bones, BoneData target)
    {
        Name = name;
        Bones = bones;
        Target = target;
    }

    public string Name { get; }

    /// <summary>One bone, or a parent and its direct child.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    public BoneData Target { get; }

    /// <summary>0 leaves the pose as animated, 1 solves fully.</summary>
    public float Mix { get; internal set; } = 1f;

    /// <summary>1: the joint lies counter-clockwise of the line to the target; -1: clockwise.</summary>
    public int BendDirection { get; internal set; } = 1;

    public override string ToString() => Name;
}
