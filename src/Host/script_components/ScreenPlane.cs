using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Host.ScriptComponents;

/// <summary>Where a screen point, seen through a camera, meets the plane of a UI rectangle.</summary>
internal static class ScreenPlane
{
    /// <summary>
    /// Without a camera the screen point stands on the plane itself (overlay canvases are drawn in
    /// pixels); with one, the ray through the point must meet the plane in front of the camera.
    /// </summary>
    public static bool TryWorldPoint(Transform plane, Vector2 screen, Camera? camera, out Vector3 world)
    {
        Vector3 origin;
        Vector3 direction;
        if (camera is null)
        {
            origin = new Vector3(screen, 0f);
            direction = Vector3.UnitZ;
        }
        else
        {
            origin = camera.ScreenToWorldPoint(new Vector3(screen, camera.NearClip));
            direction = camera.ScreenToWorldPoint(new Vector3(screen, camera.FarClip)) - origin;
        }

        var normal = plane.Forward;
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            world = Vector3.Zero;
            return false;
        }

        var t = Vector3.Dot(plane.Position - origin, normal) / denominator;
        if (camera is not null && t < 0f)
        {
            world = Vector3.Zero;
            return false;
        }

        world = origin + direction * t;
        return true;
    }

    /// <summary>The screen point in the rectangle's local 2D coordinates.</summary>
    public static bool TryLocalPoint(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (!TryWorldPoint(rect, screen, camera, out var world))
        {
            local = Vector2.Zero;
            return false;
        }

        var point = rect.InverseTransformPoint(world);
        local = new Vector2(point.X, point.Y);
        return true;
    }

    /// <summary>A world point in screen pixels; without a camera world and screen are the same.</summary>
    public static Vector2 ToScreen(Camera? camera, Vector3 world)
    {
        var screen = camera is null ? world : camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
