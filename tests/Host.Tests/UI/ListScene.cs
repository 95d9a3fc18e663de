using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>
/// A headless 1280x720 overlay canvas (canvas units are pixels, origin bottom-left) with an event
/// system, a simulated mouse, and builders for scroll views with a list controller on them.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public ListScene(HeadlessRunner? run = null)
    {
        Run = run ?? new HeadlessRunner();
        Run.Runtime.Input.Source = Input;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();

        // The canvas takes the screen's size in its first frame.
        Frame();
    }

    public HeadlessRunner Run { get; }

    public SimulatedInput Input { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>A rect placed by its bottom-left corner in the parent's bottom-left space.</summary>
    public RectTransform Rect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>
    /// A scroll view at (x, y) whose pivot is its top-left corner, with a content anchored there, so
    /// the content's local position is its anchored position. The controller of type T is added
    /// while the object is inactive (as a prefab sets its fields), then <paramref name="setUp"/>
    /// runs, then the object becomes active. The cell template is a plain rect of the cell size.
    /// </summary>
    public T List<T>(Rect view, bool horizontal, Action<T> setUp, Vector2? cellSize = null, Type? cellType = null, Type? scrollViewType = null)
        where T : ScrollableAreaController, new()
    {
        var root = Rect(horizontal ? "hlist" : "vlist", view.X, view.Y, view.Width, view.Height);
        root.Pivot = new Vector2(0, 1);
        root.AnchoredPosition = new Vector2(view.X, view.Y + view.Height);
        root.SceneObject.AddComponent<Image>();
        root.SceneObject.AddComponent<RectMask>();
        root.SceneObject.SetActive(false);
        var content = Rect("content", 0, 0, view.Width, view.Height, root);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = (ScrollView)root.SceneObject.AddComponent(scrollViewType ?? typeof(ScrollView));
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        var size = cellSize ?? new Vector2(100, 100);
        var template = Rect("cell", 0, 0, size.X, size.Y);
        template.AnchorMin = template.AnchorMax = template.Pivot = new Vector2(0, 1);
        template.SceneObject.AddComponent<Image>().RaycastTarget = false;
        template.SceneObject.AddComponent(cellType ?? typeof(CountingCell));
        template.SceneObject.SetActive(false);
        var controller = root.SceneObject.AddComponent<T>();
        controller.CellPrefab = template.SceneObject.GetComponent<ScrollableCell>();
        controller.cellWidth = size.X;
        controller.cellHeight = size.Y;
        setUp(controller);
        root.SceneObject.SetActive(true);
        Frame();
        return controller;
    }

    /// <summary>The cells in use, first row first: the first <see cref="ScrollableAreaController.GetPoolSize"/> of the pool's list.</summary>
    public static List<ScrollableCell> InUse(ScrollableAreaController controller) =>
        [.. controller.GetCellsInPool().Take(controller.GetPoolSize()).Select(c => c.GetComponent<ScrollableCell>()!)];

    /// <summary>How often every cell of the controller was asked to show its item.</summary>
    public static int Configured(ScrollableAreaController controller) =>
        controller.GetCellsInPool().Sum(c => c.GetComponent<CountingCell>()?.Configured ?? 0);

    public static List<object?> Items(int count) => [.. Enumerable.Range(0, count).Select(i => (object?)$"item {i}")];

    public void Frame(int count = 1) => Run.StepFrames(count);

    /// <summary>Presses, moves in steps of one frame each, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Input.PointerPosition = from;
        Input.MouseButtons = 1;
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            Frame();
        }

        if (release)
        {
            Input.MouseButtons = 0;
            Frame();
        }
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>A cell that counts how often it was asked to show its item.</summary>
public class CountingCell : ScrollableCell
{
    public int Configured { get; set; }

    public override void ConfigureCellData() => Configured++;
}
