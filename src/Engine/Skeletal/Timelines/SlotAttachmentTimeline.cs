namespace Engine.Skeletal.Timelines;

/// <summary>Which attachment a slot shows, by name (null for none), switched at each key.</summary>
public sealed class SlotAttachmentTimeline : Timeline
{
    private readonly float[] _times;
    private readonly string?[] _names;

    public SlotAttachmentTimeline(int boneCount, int slotIndex, float[] times, string?[] names)
        : base(PropertyIds.SlotAttachment(boneCount, slotIndex), times)
    {
        if (names.Length != times.Length)
        {
            throw new ArgumentException("Every key needs a name.", nameof(names));
        }

        SlotIndex = slotIndex;
        _times = times;
        _names = names;
    }

    public int SlotIndex { get; }

    public IReadOnlyList<string?> Names => _names;

    /// <summary>Switches at the key in force; before the first key the slot keeps what it shows.</summary>
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var key = KeyAt(_times, time);
        if (key < 0 || alpha <= 0f)
        {
            return;
        }

        var slot = skeleton.Slots[SlotIndex];
        slot.Attachment = _names[key] is { } name ? skeleton.GetAttachment(SlotIndex, name) : null;
    }

    public override void Reset(Skeleton skeleton) => skeleton.Slots[SlotIndex].SetToSetupPose();
}
