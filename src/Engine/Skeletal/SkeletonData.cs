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

    public List<BoneData> Bones { get; } = [];

    public List<SlotData> Slots { get; } = [];

    public List<Skin> Skins { get; } = [];

    /// <summary>The skin named "default", which holds what every skin shares; null when there is none.</summary>
    public Skin? DefaultSkin { get; internal set; }

    public List<SkeletonEventData> Events { get; } = [];

    public List<IkConstraintData> IkConstraints { get; } = [];

    public List<SkeletalAnimation> Animations { get; } = [];

    public List<AtlasPage> Pages { get; } = [];

    public BoneData? FindBone(string name) => Find(Bones, name, static b => b.Name);

    public SlotData? FindSlot(string name) => Find(Slots, name, static s => s.Name);

    public Skin? FindSkin(string name) => Find(Skins, name, static s => s.Name);

    public SkeletonEventData? FindEvent(string name) => Find(Events, name, static e => e.Name);

    public SkeletalAnimation? FindAnimation(string name) => Find(Animations, name, static a => a.Name);

    public IkConstraintData? FindIkConstraint(string name) => Find(IkConstraints, name, static c => c.Name);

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
