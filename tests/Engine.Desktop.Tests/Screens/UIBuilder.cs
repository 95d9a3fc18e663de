/*
 * Creates scene objects with a RectTransform and hangs them under a given parent for the screen
 * tests. Rect does the fixed placing and Add puts a component on the object Rect made, while
 * Stretched ties its rect to two opposite corners of the parent. Canvas leaves its object without
 * a parent, so the caller attaches it to whatever it will destroy later.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Desktop.Tests.Screens;

/// <summary>Builds UI trees for the screen tests: rects placed by their bottom-left corner in their parent's bottom-left space.</summary>
internal static class UIBuilder
{
    public static Canvas Canvas(string name)
    {
        var so = new SceneObject(name, rectTransform: true);
        var canvas = so.AddComponent<Canvas>();
        so.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, float x, float y, float width, float height)
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        // With both anchors and the pivot at zero, x and y run from the parent's bottom-left
        // corner to this rect's own, and SizeDelta is the plain size: 10, 180, 50, 50 covers x 10
        // to 60 and y 180 to 230.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>A rect that fills its parent, less an inset on every side.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0f)
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.Zero;
        rect.OffsetMin = new Vector2(inset, inset);
        // Negative because this offset is measured from the parent's top-right corner.
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    public static T Add<T>(string name, Transform parent, float x, float y, float width, float height) where T : Component, new() =>
        Rect(name, parent, x, y, width, height).SceneObject.AddComponent<T>();
}
