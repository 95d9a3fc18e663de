/*
 * Turns the world-space box of a UI element into whole pixels measured from the bottom-left of its
 * canvas, so a test can aim at a point on screen.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;

namespace Platform.Desktop.Tests.Screens;

/// <summary>Where a dialog's parts are on screen, in pixels from the bottom-left corner; the overlay canvas's units are pixels.</summary>
internal static class DialogPixels
{
    public static RectInt Of(RectTransform rect)
    {
        // Takes the smallest and largest of the four corners after the transform, so the result
        // doesn't depend on their order. Corners from (10.4, 20) to (110.4, 60) give x 10, y 20,
        // width 100, height 40.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!;
        var origin = canvas.RectTransform.Rect.Min;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = Vector3.Transform(corner, canvas.Transform.WorldToLocal);
            var p = new Vector2(local.X, local.Y) - origin;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new RectInt((int)MathF.Round(min.X), (int)MathF.Round(min.Y), (int)MathF.Round(max.X - min.X), (int)MathF.Round(max.Y - min.Y));
    }

    public static Vector2 CentreOf(Component part)
    {
        var rect = Of(part.SceneObject.RectTransform!);
        return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }
}
