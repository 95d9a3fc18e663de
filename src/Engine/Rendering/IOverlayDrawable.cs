namespace Engine.Rendering;

/// <summary>
/// Drawn over every camera in screen space: overlay canvases, by sorting layer and order. Renderers
/// below a visible overlay (effects in an overlay panel) draw in the same pass, sorted among them.
/// </summary>
public interface IOverlayDrawable
{
    bool IsVisible { get; }

    string SortingLayerName => SortingLayers.Default;

    int SortingOrder { get; }

    void Draw(RenderContext context);
}
