namespace Engine.Skeletal;

/// <summary>
/// A named set of attachments, each under a slot and a name. Slots and timelines name attachments;
/// a skeleton finds them in its skin first and in the data's "default" skin next, so a skin holds
/// only what differs (a knight's helmet in the "helmet" place of the head slot).
/// </summary>
public sealed class Skin
{
    public const string DefaultName = "default";

    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    internal Skin(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count => _attachments.Count;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        _attachments.TryGetValue((slotIndex, name), out var attachment) ? attachment : null;

    /// <summary>Every attachment with its slot and name, in no set order.</summary>
    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments =>
        _attachments.Select(p => (p.Key.Slot, p.Key.Name, p.Value));

    internal bool Add(int slotIndex, string name, Attachment attachment) => _attachments.TryAdd((slotIndex, name), attachment);

    public override string ToString() => Name;
}
