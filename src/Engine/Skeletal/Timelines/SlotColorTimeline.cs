using Engine.Maths;

namespace Engine.Skeletal.Timelines;

/// <summary>A slot's colour (r, g, b, a per key), which tints its attachment: flashes, fades, a hurt tint.</summary>
public sealed class SlotColorTimeline : CurveTimeline
{
    public SlotColorTimeline(int boneCount, int slotIndex, float[] times, float[] rgba, KeyCurves curves)
        : base(PropertyIds.SlotColor(boneCount, slotIndex), times, rgba, curves)
    {
        SlotIndex = slotIndex;
    }

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.Slots[SlotIndex];
        var target = new Color(Sample(time, 0), Sample(time, 1), Sample(time, 2), Sample(time, 3));
        slot.Color = alpha >= 1f ? target : Color.LerpUnclamped(slot.Color, target, alpha);
    }

    public override void Reset(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        slot.Color = slot.Data.Color;
    }
}
