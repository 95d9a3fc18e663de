/*
 * Builds a scrolling grid on a bench canvas and hands back its list and scroll view. Create lays
 * out grid, viewport and content, has Template make one inactive cell with the caller's component
 * on it, and gives that cell to the list as its prefab. The grid stays inactive until all of this
 * is wired. The list is returned without items, so the caller supplies them.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Host.UI;

namespace Bench.UI;

/// <summary>
/// The sample game's bag grid rebuilt in code: an 840 x 496 viewport at 1280 x 720 over a content
/// of 10,000 items, cells of a sliced rarity frame, an icon from an atlas, a name and a count with
/// an outline, six across (the list fits the columns to the viewport).
/// </summary>
internal sealed class BagScene
{
    public const int Items = 10_000;
    /// <summary>
    /// The vertical step from row to row: a cell 144 high plus a gap of 8.
    /// </summary>
    public const float CellPitch = 152;

    private BagScene(ScrollableAreaController list, ScrollView view)
    {
        List = list;
        View = view;
    }

    public ScrollableAreaController List { get; }

    public ScrollView View { get; }

    public RectTransform Content => View.Content!;

    /// <summary>Builds the grid; the cell component is of type T (on the template, so every pool cell has it).</summary>
    public static BagScene Create<T>(Font font) where T : ScrollableCell, new()
    {
        var canvas = BenchCanvas.Create();
        var root = BenchCanvas.Add<Image>(canvas.Transform, "Grid", new Vector2(40, 64), new Vector2(880, 520)).SceneObject;
        // Held inactive so the view and the list are not active while half configured; it is
        // switched on again as the last step.
        root.SetActive(false);
        var viewport = BenchCanvas.Add<RectMask>(root.Transform, "Viewport", new Vector2(12, 12), new Vector2(840, 496)).RectTransform;
        viewport.Pivot = new Vector2(0, 1);
        // Moving the pivot to the top-left corner means the position must name that corner: 12 +
        // 496 = 508 keeps the rect where Add put it.
        viewport.AnchoredPosition = new Vector2(12, 508);
        var content = new SceneObject("Content", rectTransform: true).RectTransform!;
        content.SetParent(viewport, worldPositionStays: false);
        // Anchored along the viewport's top edge, so a zero SizeDelta means the full viewport
        // width and no height yet.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var view = root.AddComponent<ScrollView>();
        view.Content = content;
        view.Viewport = viewport;
        view.Horizontal = false;
        view.DecelerationRate = 1f;

        var cell = Template<T>(viewport, font);
        var list = root.AddComponent<ScrollableAreaController>();
        list.CellPrefab = cell;
        // 840 / 134 is about 6.3, so six whole columns fit the viewport.
        list.cellWidth = 134;
        list.cellHeight = CellPitch;
        list.cellOffset = new Vector2(4, -4);
        list.itemNumAdd = 1;
        list.adapationType = AdapationType.ModifyColumns;
        root.SetActive(true);
        return new BagScene(list, view);
    }

    /// <summary>
    /// BagItemCell looks the parts up by the names Frame, Icon, Name and Count, so these must stay
    /// as they are and be direct children of the cell.
    /// </summary>
    private static T Template<T>(Transform parent, Font font) where T : ScrollableCell, new()
    {
        var frameTexture = new Texture2D(48, 48);
        var sprite = new Sprite(frameTexture, new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), new Vector4(12), 100f);
        var atlas = new Texture2D(384, 384);
        var cell = BenchCanvas.Add<T>(parent, "Cell", Vector2.Zero, new Vector2(126, 144));
        var rect = cell.SceneObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        var frame = BenchCanvas.Add<Image>(rect, "Frame", Vector2.Zero, new Vector2(126, 144));
        frame.Sprite = sprite;
        frame.Type = ImageType.Sliced;
        // The icon is centred across the cell: (126 - 84) / 2 = 21.
        var icon = BenchCanvas.Add<RawImage>(rect, "Icon", new Vector2(21, 50), new Vector2(84, 84));
        icon.Texture = atlas;
        icon.RaycastTarget = false;
        var name = BenchCanvas.Add<Label>(rect, "Name", new Vector2(2, 8), new Vector2(122, 26));
        name.Font = font;
        name.FontSize = 16;
        name.Alignment = TextAnchor.MiddleCenter;
        name.RaycastTarget = false;
        var count = BenchCanvas.Add<Label>(rect, "Count", new Vector2(48, 114), new Vector2(70, 26));
        count.Font = font;
        count.FontSize = 16;
        count.Alignment = TextAnchor.MiddleRight;
        count.RaycastTarget = false;
        count.SceneObject.AddComponent<Outline>();
        // The template sits inside the viewport, so it is turned off to keep it from showing as a
        // cell of its own.
        cell.SceneObject.SetActive(false);
        return cell;
    }
}
