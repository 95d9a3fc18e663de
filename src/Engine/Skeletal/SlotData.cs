using Engine.Maths;

namespace Engine.Skeletal;

/// <summary>A slot as designed: the bone it hangs on, its colour, its setup attachment and blend. Slots draw in list order.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public Color Color { get; internal set; } = Color.White;

    /// <summary>The attachment shown in the setup pose, by name; null shows nothing.</summary>
    public string? AttachmentName { get; internal set; }

    public SlotBlend Blend { get; internal set; }

    public override string ToString() => Name;
}
