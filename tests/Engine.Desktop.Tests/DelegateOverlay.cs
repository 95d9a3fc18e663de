using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>An overlay that draws what the test gives it, over every camera.</summary>
internal sealed class DelegateOverlay(Action<RenderContext> draw) : IOverlayDrawable
{
    public bool IsVisible => true;

    public int SortingOrder => 0;

    public void Draw(RenderContext context) => draw(context);
}
