using Engine.Maths;

namespace Engine.Skeletal;

/// <summary>
/// A posed instance of a <see cref="SkeletonData"/>: bones, slots in draw order, IK constraints, the
/// skin in use and a tint. Pose it (setup pose, animations, code), then call
/// <see cref="UpdateWorldTransform"/> before reading world transforms or drawing.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly Slot[] _drawOrder;
    private readonly IkConstraint[] _ikConstraints;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
        {
            _bones[boneData.Index] = new Bone(boneData, this, boneData.Parent is { } p ? _bones[p.Index] : null);
        }

        _slots = [.. data.Slots.Select(s => new Slot(s, this, _bones[s.Bone.Index]))];
        _drawOrder = [.. _slots];
        _ikConstraints = [.. data.IkConstraints.Select(c => new IkConstraint(c, this))];
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>The slots in the order they draw, first at the back.</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;

    public IReadOnlyList<IkConstraint> IkConstraints => _ikConstraints;

    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    /// <summary>The skin searched first for attachments; null searches only the default skin.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Multiplies every slot's colour when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Grows each time world transforms are computed, so drawing can tell a new pose.</summary>
    public int PoseVersion { get; private set; }

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Name == name);

    public Slot? FindSlot(string name) => Array.Find(_slots, s => s.Name == name);

    public IkConstraint? FindIkConstraint(string name) => Array.Find(_ikConstraints, c => c.Data.Name == name);

    /// <summary>Computes every bone's world transform, then lets the IK constraints turn their bones.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
        {
            bone.AppliedRotation = bone.Rotation;
            bone.UpdateWorldTransform();
        }

        foreach (var constraint in _ikConstraints)
        {
            constraint.Apply();
        }

        PoseVersion++;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
        {
            bone.SetToSetupPose();
        }

        foreach (var constraint in _ikConstraints)
        {
            constraint.SetToSetupPose();
        }
    }

    /// <summary>Slots take their setup colour and attachment, and draw in the setup order.</summary>
    public void SetSlotsToSetupPose()
    {
        SetDrawOrder(null);
        foreach (var slot in _slots)
        {
            slot.SetToSetupPose();
        }
    }

    /// <summary>Makes a skin of the data the skeleton's skin; false when the data has no skin of that name.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            return false;
        }

        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Changes the skin. A slot showing an attachment of the old skin or of the default skin shows
    /// the new skin's attachment of the same name where it has one (the old skin's own attachments
    /// fall back to the default skin's, or to nothing); call <see cref="SetSlotsToSetupPose"/> to show
    /// the new skin's setup attachments instead.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (skin == Skin)
        {
            return;
        }

        var old = Skin;
        Skin = skin;
        var fallback = Data.DefaultSkin;
        foreach (var slot in _slots)
        {
            if (slot.Attachment is not { } shown)
            {
                continue;
            }

            var index = slot.Data.Index;
            var name = shown.Name;
            var fromOld = old is not null && old.GetAttachment(index, name) == shown;
            if (!fromOld && fallback?.GetAttachment(index, name) != shown)
            {
                continue;
            }

            var replacement = skin?.GetAttachment(index, name);
            if (replacement is not null)
            {
                slot.Attachment = replacement;
            }
            else if (fromOld)
            {
                slot.Attachment = fallback?.GetAttachment(index, name);
            }
        }
    }

    /// <summary>An attachment by slot and name: from the skin, else from the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    /// <summary>Shows an attachment (null: nothing) on a slot; fails for an unknown slot or attachment.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"The skeleton '{Data.Name}' has no slot '{slotName}'.", nameof(slotName));
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return;
        }

        slot.Attachment = GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException($"The slot '{slotName}' of '{Data.Name}' has no attachment '{attachmentName}' in its skins.", nameof(attachmentName));
    }

    /// <summary>Sets the draw order to slot indices in drawing order, or to the setup order for null.</summary>
    internal void SetDrawOrder(int[]? order)
    {
        for (var i = 0; i < _drawOrder.Length; i++)
        {
            _drawOrder[i] = _slots[order is null ? i : order[i]];
        }
    }
}
