using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A renderer the cameras draw while it is enabled, sorted with every other drawable by its sorting
/// layer and order (or its sorting group's), then by distance along the view.
/// </summary>
public abstract class DrawableRenderer : Renderer, IDrawable
{
    bool IDrawable.IsVisible => IsActiveAndEnabled && HasContent;

    int IDrawable.Layer => SceneObject.Layer;

    Camera? IDrawable.TargetCamera => null;

    /// <summary>Whether there is anything to draw now (a sprite, live particles, points).</summary>
    protected abstract bool HasContent { get; }

    float IDrawable.DepthFrom(Camera camera) => Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);

    void IDrawable.Draw(RenderContext context)
    {
        var device = context.Device;
        var stencil = MaskStencil;
        device.SetStencil(stencil);
        Draw(context);
        if (stencil != StencilState.Off)
        {
            device.SetStencil(StencilState.Off);
        }
    }

    /// <summary>Draws through the context's device; the mask's stencil test is already set.</summary>
    protected abstract void Draw(RenderContext context);

    protected override void OnEnable() => Runtime.Current.Rendering.AddDrawable(this);

    protected override void OnDisable() => Runtime.Current.Rendering.RemoveDrawable(this);
}
