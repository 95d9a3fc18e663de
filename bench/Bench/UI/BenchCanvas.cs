using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Bench.UI;

/// <summary>The UI scenes of the benchmarks: an event system, an overlay canvas, rects placed by their bottom-left corner.</summary>
internal static class BenchCanvas
{
    /// <summary>An event system and a canvas with a raycaster, as a game's screen has.</summary>
    public static SceneObject Create()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var so = new SceneObject(name, rectTransform: true);
        var rect = so.RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return so.AddComponent<T>();
    }
}
