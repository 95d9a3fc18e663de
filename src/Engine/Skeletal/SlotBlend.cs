namespace Engine.Skeletal;

/// <summary>How a slot's attachment mixes with what is drawn below it.</summary>
public enum SlotBlend
{
    Normal,
    Additive,
    Multiply,
}
