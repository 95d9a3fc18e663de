using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Conversions between screen pixels and rect transforms.</summary>
public static class UIGeometry
{
    /// <summary>
    /// The point of a rect's plane under a screen point, in the rect's own space. The camera is the
    /// canvas's event camera, or null for an overlay canvas (whose world space is screen pixels).
    /// </summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        Vector3 world;
        if (camera is null)
        {
            world = new Vector3(screen, 0f);
        }
        else
        {
            var near = camera.ScreenToWorldPoint(new Vector3(screen, camera.NearClip));
            var far = camera.ScreenToWorldPoint(new Vector3(screen, camera.FarClip));
            var direction = far - near;
            var normal = rect.Forward;
            var denominator = Vector3.Dot(direction, normal);
            if (MathF.Abs(denominator) < 1e-6f)
            {
                local = default;
                return false;
            }

            world = near + direction * (Vector3.Dot(rect.Position - near, normal) / denominator);
        }

        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point is inside a rect.</summary>
    public static bool Contains(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenToLocal(rect, screen, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The event camera of the canvas an object is drawn by.</summary>
    public static Camera? EventCameraOf(Component component) => component.GetComponentInParent<Canvas>()?.EventCamera;
}
