using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>Converts world distances on a UI canvas into the canvas's own units.</summary>
internal static class CanvasUnits
{
    /// <summary>
    /// Canvas units per world unit at the component: the inverse of the root canvas's world scale
    /// (100 on a camera canvas drawn at 0.01 units per canvas unit, 1 on an unscaled overlay).
    /// </summary>
    public static float PerWorldUnit(Component component)
    {
        var canvas = component.GetComponentInParent<Canvas>();
        return PerWorldUnit(canvas);
    }

    public static float PerWorldUnit(Canvas? canvas)
    {
        var scale = canvas?.RootCanvas.Transform.LossyScale.X ?? 1f;
        return scale > 0 ? 1f / scale : 1f;
    }
}
