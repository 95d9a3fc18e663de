namespace Engine.Rendering;

/// <summary>The materials renderers draw with when they are given none.</summary>
public static class DefaultMaterials
{
    private static Material? _sprite;
    private static Material? _effect;

    /// <summary><see cref="ShaderNames.Sprite"/>: sprites.</summary>
    public static Material Sprite => _sprite ??= new Material(ShaderNames.Sprite) { Name = "Sprite Default" };

    /// <summary><see cref="ShaderNames.ParticleAlpha"/> with no picture (white): particles, lines and trails.</summary>
    public static Material Effect => _effect ??= new Material(ShaderNames.ParticleAlpha) { Name = "Effect Default" };
}
