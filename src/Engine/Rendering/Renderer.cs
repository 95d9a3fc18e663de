using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Base of world renderers: the material they draw with, their per-object property overrides,
/// where they sort among everything a camera draws (sorting layer, then order), and how sprite
/// masks affect them.
/// </summary>
public abstract class Renderer : Component
{
    public Material? SharedMaterial;

    [Serialize]
    private string _sortingLayerName = SortingLayers.Default;

    [Serialize]
    private int _sortingOrder;

    [Serialize]
    private SpriteMaskInteraction _maskInteraction;

    /// <summary>The overrides in use, or null when the renderer draws its material as it is.</summary>
    public MaterialPropertyBlock? PropertyBlock { get; private set; }

    /// <summary>The sorting layer drawn in; renderers on later layers draw over earlier ones.</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? SortingLayers.Default;
    }

    /// <summary>The order within the sorting layer; higher draws later, over lower.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public SpriteMaskInteraction MaskInteraction
    {
        get => _maskInteraction;
        set => _maskInteraction = value;
    }

    /// <summary>The stencil test its draws take for <see cref="MaskInteraction"/>.</summary>
    public StencilState MaskStencil => _maskInteraction switch
    {
        SpriteMaskInteraction.VisibleInsideMask => new StencilState(StencilOperation.InsideSpriteMask, 0),
        SpriteMaskInteraction.VisibleOutsideMask => new StencilState(StencilOperation.OutsideSpriteMask, 0),
        _ => StencilState.Off,
    };

    /// <summary>Replaces the overrides; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => PropertyBlock = block;
}
