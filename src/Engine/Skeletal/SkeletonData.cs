namespace Engine.Skeletal;

/// <summary>
/// A skeleton as designed and loaded from content: bones, slots, skins, events, IK constraints,
/// animations and its atlas. Shared by every <see cref="Skeleton"/> posed from it.
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => BoneList;

    public IReadOnlyList<SlotData> Slots => SlotList;

    public IReadOnlyList<Skin> Skins => SkinList;

    /// <summary>The skin named "default", which holds what every skin shares; null when there is none.</summary>
    public Skin? DefaultSkin { get; internal set; }

    public IReadOnlyList<SkeletonEventData> Events => EventList;

    public IReadOnlyList<IkConstraintData> IkConstraints => IkConstraintList;

    public IReadOnlyList<SkeletalAnimation> Animations => AnimationList;

    public IReadOnlyList<AtlasPage> Pages => PageList;

    // Filled by the reader only: skeletons posed from the data rely on it not changing.
    internal List<BoneData> BoneList { get; } = [];

    internal List<SlotData> SlotList { get; } = [];

    internal List<Skin> SkinList { get; } = [];

    internal List<SkeletonEventData> EventList { get; } = [];

    internal List<IkConstraintData> IkConstraintList { get; } = [];

    internal List<SkeletalAnimation> AnimationList { get; } = [];

    internal List<AtlasPage> PageList { get; } = [];

    /// <summary>Whether some skin has an attachment of that name in the slot.</summary>
    public bool HasAttachment(int slotIndex, string name)
    {
        foreach (var skin in SkinList)
        {
            if (skin.GetAttachment(slotIndex, name) is not null)
            {
                return true;
            }
        }

        return false;
    }

    public BoneData? FindBone(string name) => Find(BoneList, name, static b => b.Name);

    public SlotData? FindSlot(string name) => Find(SlotList, name, static s => s.Name);

    public Skin? FindSkin(string name) => Find(SkinList, name, static s => s.Name);

    public SkeletonEventData? FindEvent(string name) => Find(EventList, name, static e => e.Name);

    public SkeletalAnimation? FindAnimation(string name) => Find(AnimationList, name, static a => a.Name);

    public IkConstraintData? FindIkConstraint(string name) => Find(IkConstraintList, name, static c => c.Name);

    public override string ToString() => Name;

    // Look-ups run when scripts switch animations or skins; a loop with a static name reader allocates nothing.
    private static T? Find<T>(List<T> items, string name, Func<T, string> nameOf)
        where T : class
    {
        foreach (var item in items)
        {
            if (nameOf(item) == name)
            {
                return item;
            }
        }

        return null;
    }
}
