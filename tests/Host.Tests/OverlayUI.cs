using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Host.Tests;

/// <summary>An event system and an overlay canvas in the running runtime, with rects placed in screen pixels (origin bottom-left).</summary>
internal sealed class OverlayUI
{
    public OverlayUI()
    {
        if (EventSystem.Current is null)
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }

        var so = new SceneObject("Canvas", rectTransform: true);
        Canvas = so.AddComponent<Canvas>();
        so.AddComponent<GraphicRaycaster>();
    }

    public Canvas Canvas { get; }

    /// <summary>A rect of the given size centred on a screen point, under the canvas or a parent.</summary>
    public RectTransform Rect(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    /// <summary>An image that takes pointer events, 100 pixels square by default.</summary>
    public Image Image(string name, Vector2 centre, Vector2? size = null, Transform? parent = null) =>
        Rect(name, centre, size ?? new Vector2(100, 100), parent).SceneObject.AddComponent<Image>();

    /// <summary>A button over the point: an image with a button on it.</summary>
    public static Button Button(Vector2 centre) => new OverlayUI().Image("button", centre).SceneObject.AddComponent<Button>();
}
