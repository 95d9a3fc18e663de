using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>The shader that draws each slot blend.</summary>
internal static class SkeletonShaders
{
    public static string For(SlotBlend blend) => blend switch
    {
        SlotBlend.Additive => ShaderNames.Additive,
        SlotBlend.Multiply => ShaderNames.SpriteMultiply,
        _ => ShaderNames.Sprite,
    };
}
