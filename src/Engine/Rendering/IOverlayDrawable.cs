namespace Engine.Rendering;

/// <summary>Drawn over every camera in screen space: overlay canvases, by sorting order.</summary>
public interface IOverlayDrawable
{
    bool IsVisible { get; }

    int SortingOrder { get; }

    void Draw(RenderContext context);
}
