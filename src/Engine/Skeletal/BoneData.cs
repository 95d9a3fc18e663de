namespace Engine.Skeletal;

/// <summary>A bone of a skeleton as designed: its parent and its setup transform, relative to the parent.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    /// <summary>Place in the skeleton's bone list; a parent always comes before its children.</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    /// <summary>Length along the bone's x axis; two-bone IK reaches with the child's tip.</summary>
    public float Length { get; internal set; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;

    /// <summary>Degrees the x axis turns beyond the rotation.</summary>
    public float ShearX { get; internal set; }

    /// <summary>Degrees the y axis turns beyond the rotation.</summary>
    public float ShearY { get; internal set; }

    public BoneInherit Inherit { get; internal set; }

    public override string ToString() => Name;
}
