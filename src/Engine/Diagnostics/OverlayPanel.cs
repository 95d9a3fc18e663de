using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Engine.Diagnostics;

/// <summary>A dark panel of text on a canvas of its own above everything the game draws, for the development overlays.</summary>
internal static class OverlayPanel
{
    /// <summary>Above the game's screens and the platform's dialogs.</summary>
    public const int SortingOrder = 32000;

    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.82f);

    /// <summary>A kept-across-loads object with the canvas, the panel at a corner (<paramref name="corner"/> in 0..1 of the frame) and its label.</summary>
    public static (SceneObject Root, RectTransform Panel, Label Label) Create(string name, Vector2 corner, Vector2 size, int fontSize, Color ink)
    {
        var root = new SceneObject(name, rectTransform: true);
        Runtime.Current.Scenes.KeepAcrossLoads(root);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;

        var panel = new SceneObject("panel", rectTransform: true).RectTransform!;
        panel.SetParent(root.Transform, worldPositionStays: false);
        panel.AnchorMin = corner;
        panel.AnchorMax = corner;
        panel.Pivot = corner;
        panel.AnchoredPosition = new Vector2(corner.X < 0.5f ? 8 : -8, corner.Y < 0.5f ? 8 : -8);
        panel.SizeDelta = size;
        var backdrop = panel.SceneObject.AddComponent<Image>();
        backdrop.Color = Backdrop;
        backdrop.RaycastTarget = false;

        var text = new SceneObject("text", rectTransform: true).RectTransform!;
        text.SetParent(panel, worldPositionStays: false);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.Pivot = new Vector2(0.5f, 0.5f);
        text.SizeDelta = new Vector2(-16, -12);
        text.AnchoredPosition = Vector2.Zero;
        var label = text.SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = ink;
        label.Alignment = TextAnchor.UpperLeft;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.VerticalOverflow = VerticalWrapMode.Truncate;
        label.RaycastTarget = false;
        return (root, panel, label);
    }
}
