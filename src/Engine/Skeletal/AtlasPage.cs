using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// One texture of a skeleton's atlas. It keeps one material per slot blend, shared by every
/// renderer of the skeleton, so skeletons drawn one after another batch together.
/// </summary>
public sealed class AtlasPage
{
    private readonly Material?[] _materials = new Material?[Enum.GetValues<SlotBlend>().Length];

    internal AtlasPage(int index, Texture2D? texture, int width, int height)
    {
        Index = index;
        Texture = texture;
        Width = width;
        Height = height;
    }

    public int Index { get; }

    /// <summary>The page's pixels; null where the skeleton was read without its textures (the content builder).</summary>
    public Texture2D? Texture { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The material drawing this page with a blend; made on first use.</summary>
    public Material MaterialFor(SlotBlend blend)
    {
        var i = (int)blend;
        return _materials[i] ??= new Material(SkeletonShaders.For(blend)) { Name = $"skeleton page {Index} {blend}", MainTexture = Texture };
    }
}
