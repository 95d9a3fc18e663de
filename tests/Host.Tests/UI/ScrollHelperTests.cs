/*
 * Tests the helpers around scroll views: a list that freezes on a whole row, a nested view that
 * shares drags with its parent, a scroll bar that fades, and content that lays out its own copies.
 * The scroll view tests drag with the simulated input and then step a chosen number of frames, so
 * their checks depend on how many frames have passed. The private View method builds the plain
 * scroll views, with content that starts at position zero.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public sealed class ScrollHelperTests : IDisposable
{
    private readonly ListScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A scroll view over a content of the given size, anchored at its top-left.</summary>
    private ScrollView View(RectTransform rect, Vector2 contentSize, bool horizontal, Type? type = null)
    {
        var content = _ui.Rect("content", 0, 0, contentSize.X, contentSize.Y, rect);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        rect.SceneObject.AddComponent<Image>();
        // A type passed in must derive from ScrollView, or the cast fails. Null gives the plain
        // view.
        var view = (ScrollView)rect.SceneObject.AddComponent(type ?? typeof(ScrollView));
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        return view;
    }

    [Fact]
    public void ADazuListCoastsForAtMostItsTimeThenFreezesAndStopsOnceOnAWholeRow()
    {
        var list = _ui.List<ScrollableAreaController>(new Rect(100, 100, 300, 300), horizontal: false, _ => { }, scrollViewType: typeof(DazuScrollRect));
        list.InitializeWithData(ListScene.Items(200));
        var view = (DazuScrollRect)list.GetComponent<ScrollView>()!;
        var content = view.Content!;
        // The list has already installed a callback that aligns the content to a row. The test
        // wraps it rather than replacing it, so stops are counted and the alignment still happens.
        var rowSnap = view.stopScrollCallback!;
        var stops = 0;
        view.stopScrollCallback = o =>
        {
            stops++;
            rowSnap(o);
        };

        _ui.Drag(new Vector2(250, 150), new Vector2(250, 350), steps: 5);
        Assert.True(view.Velocity.Y > 500);
        _ui.Frame(40);
        var frozen = content.AnchoredPosition.Y;
        Assert.Equal(1, stops);
        // Rows are 100 tall, so a remainder of zero means the content stopped exactly on a row.
        Assert.Equal(0f, frozen % 100f);
        // Velocity is left over although the content stands still, so it is the freeze that holds
        // the list and not a coast that ran out.
        Assert.NotEqual(Vector2.Zero, view.Velocity);

        _ui.Frame(40);
        Assert.Equal(frozen, content.AnchoredPosition.Y);
        // Further frames in the frozen state must not call the callback a second time.
        Assert.Equal(1, stops);

        // The wheel moves a frozen list; the next drag's end arms the stop again.
        _ui.Input.PointerPosition = new Vector2(250, 250);
        _ui.Input.Scroll(new Vector2(0, -3));
        _ui.Frame();
        Assert.NotEqual(frozen, content.AnchoredPosition.Y);
        _ui.Drag(new Vector2(250, 150), new Vector2(250, 300), steps: 5);
        _ui.Frame(40);
        Assert.Equal(2, stops);
    }

    /// <summary>
    /// Each axis is tried with a drag mostly along it and one mostly across it. For a horizontal
    /// inner view, (-150, 20) stays with it and (10, 150) goes to the outer view.
    /// </summary>
    [Theory]
    [InlineData(Direction.Horizontal, -150f, 20f, true)]
    [InlineData(Direction.Horizontal, 10f, 150f, false)]
    [InlineData(Direction.Vertical, 10f, 150f, true)]
    [InlineData(Direction.Vertical, -150f, 20f, false)]
    public void ANestedViewKeepsDragsAlongItsOwnAxisAndHandsTheOthersToItsParent(Direction own, float dx, float dy, bool innerMoves)
    {
        // The outer view scrolls the other way; the inner one sits inside its content.
        var outerRect = _ui.Rect("outer", 100, 100, 400, 400);
        // The outer content exceeds its 400 x 400 view only along the axis the inner view does not
        // use.
        var outer = View(outerRect, own == Direction.Horizontal ? new Vector2(400, 2000) : new Vector2(2000, 400), horizontal: own == Direction.Vertical);
        var innerRect = _ui.Rect("inner", 0, 0, 400, 400, outer.Content);
        innerRect.AnchorMin = innerRect.AnchorMax = innerRect.Pivot = new Vector2(0, 1);
        innerRect.AnchoredPosition = Vector2.Zero;
        // The inner content has room on both axes, so lack of space cannot be the reason it stays
        // still.
        var inner = View(innerRect, new Vector2(2000, 2000), horizontal: own == Direction.Horizontal);
        var pass = innerRect.SceneObject.AddComponent<ScrollRectDragEventPass>();
        pass.direction = own;
        pass.Parent = outerRect.SceneObject;
        _ui.Frame();

        var from = new Vector2(300, 300);
        _ui.Drag(from, from + new Vector2(dx, dy), steps: 5, release: false);
        // Checked while the button is still down: the inner view's own axis is switched off for as
        // long as the drag belongs to the parent.
        Assert.Equal(innerMoves, own == Direction.Horizontal ? inner.Horizontal : inner.Vertical);
        _ui.Input.MouseButtons = 0;
        _ui.Frame();

        var innerMoved = inner.Content!.AnchoredPosition != Vector2.Zero;
        var outerMoved = outer.Content!.AnchoredPosition != Vector2.Zero;
        Assert.Equal(innerMoves, innerMoved);
        Assert.Equal(!innerMoves, outerMoved);
        // Releasing must switch the axis on again, or the inner view would ignore later drags.
        Assert.True(own == Direction.Horizontal ? inner.Horizontal : inner.Vertical);
    }

    [Fact]
    public void TheScrollBarShowsWhileDraggingAndFadesBackAfterTheWaitUnlessANewDragBegins()
    {
        var rect = _ui.Rect("view", 100, 100, 300, 300);
        // Kept inactive until the scroll bar and the default alpha are set, so the fade component
        // finds both when it is activated.
        rect.SceneObject.SetActive(false);
        var view = View(rect, new Vector2(300, 3000), horizontal: false);
        var bar = _ui.Rect("bar", 400, 100, 20, 300).SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = _ui.Rect("handle", 0, 0, 20, 20, bar.Transform);
        view.VerticalScrollbar = bar;
        var fade = rect.SceneObject.AddComponent<AutoFadeScrollBar>();
        fade.defaultAlpha = 0.2f;
        rect.SceneObject.SetActive(true);
        _ui.Frame();
        // The test adds no CanvasGroup itself, so one must be present on the bar once the view is
        // active.
        var group = bar.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.2f, group.Alpha);

        _ui.Drag(new Vector2(250, 150), new Vector2(250, 300), steps: 5);
        Assert.Equal(1f, group.Alpha);
        // The wait after the first release is still running here. The second drag has to cancel
        // it, or the bar would fade during the 60 frames in which the button is held.
        _ui.Frame(30);
        _ui.Drag(new Vector2(250, 150), new Vector2(250, 300), steps: 5, release: false);
        _ui.Frame(60);
        Assert.Equal(1f, group.Alpha);

        _ui.Input.MouseButtons = 0;
        // Ninety frames after the release the fade is under way, and 60 more complete it.
        _ui.Frame(60 + 30);
        Assert.InRange(group.Alpha, 0.21f, 0.99f);
        _ui.Frame(60);
        Assert.Equal(0.2f, group.Alpha, 0.001f);
    }

    [Fact]
    public void AutoContentLaysOutEnoughRowsOfCopiesAndSizesItselfForTheItemCount()
    {
        var content = _ui.Rect("content", 100, 100, 600, 500);
        content.SceneObject.SetActive(false);
        var item = _ui.Rect("item", 0, 0, 100, 100).SceneObject;
        item.SetActive(false);
        var auto = content.SceneObject.AddComponent<AutoScrollContent>();
        auto.item = item;
        auto.left = 10;
        auto.top = 10;
        auto.bottom = 10;
        auto.itemCount = 10;
        content.SceneObject.SetActive(true);
        _ui.Frame();

        // (500 - 20) / 120 rows, and two more, of 5.
        Assert.Equal(30, auto.goList.Count);
        Assert.All(auto.goList, copy => Assert.True(copy.ActiveSelf));
        // Copy 7 is in row 1, column 2. With a step of 120 and a padding of 10 it sits at x = 10 +
        // 2 * 120 and y = -(10 + 120).
        Assert.Equal(new Vector3(10 + 240, -(10 + 120), 0), auto.goList[7].Transform.LocalPosition);
        // The padding at top and bottom adds 20 to ten steps of 120, which gives 1220.
        Assert.Equal(20 + 120 * 10f, content.Rect.Height);
        Assert.Equal(Vector3.Zero, content.LocalPosition);
    }
}
