namespace Engine.Rendering;

/// <summary>
/// Something cameras draw: world renderers (sprites, particles, trails, skeletons) and canvases in
/// camera mode. Drawables are sorted by sorting layer, then order, then distance (far first).
/// </summary>
public interface IDrawable
{
    bool IsVisible { get; }

    /// <summary>The scene layer, tested against each camera's culling mask.</summary>
    int Layer { get; }

    string SortingLayerName { get; }

    int SortingOrder { get; }

    /// <summary>Only this camera draws it; null for every camera whose mask includes the layer.</summary>
    Camera? TargetCamera { get; }

    /// <summary>Distance along the camera's view for sorting within one order.</summary>
    float DepthFrom(Camera camera);

    void Draw(RenderContext context);
}
