/*
 * Tests a pager that snaps to whole pages and a list that keeps only a window of its items laid
 * out. ListScene supplies the rects, the simulated input and the frames, while the recorder it
 * runs on collects the notifications sent to scripts. ViewRect hands back an inactive view, so a
 * test adds its component, sets the fields, activates the rect and then steps a frame before
 * checking anything.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.Shell;
using Host.UI;
using HostTestSupport;

namespace Host.Tests.UI;

/// <summary>Pagers and paged lists, with the scripts listening.</summary>
public sealed class PagingTests : IDisposable
{
    private readonly RecordingFacade _lua = new();
    private readonly ListScene _ui;

    /// <summary>
    /// The scene runs on the recorder's own run, so what the components send during a frame ends up
    /// in _lua. The luaInit flag sits on a shared instance, so Dispose must clear it again or it
    /// would leak into later tests.
    /// </summary>
    public PagingTests()
    {
        _ui = new ListScene(_lua.Run);
        UserCenter.instance.luaInit = true;
    }

    public void Dispose()
    {
        UserCenter.instance.luaInit = false;
        _lua.Dispose();
    }

    private RectTransform ViewRect(string name, Vector2 contentSize, bool horizontal, out ScrollView view)
    {
        var rect = _ui.Rect(name, 100, 100, 500, 400);
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<Image>();
        var content = _ui.Rect("content", 0, 0, contentSize.X, contentSize.Y, rect);
        // With anchors and pivot at the top left, an anchored position of zero is the unscrolled
        // state and a growing y means scrolling down.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        view = rect.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        return rect;
    }

    /// <summary>
    /// The cases start from a page and shift the view by drag / 2000 of its range, which is 2000 -
    /// 500 = 1500 units. So 120 moves 90 units and turns the page, 30 moves 22.5 and falls back,
    /// and 700 moves 525, more than a page, yet turns just one. Beyond the first or last page
    /// nothing turns and no script is told.
    /// </summary>
    [Theory]
    [InlineData(2, 120, 3, true)]
    [InlineData(2, 30, 2, true)]
    [InlineData(2, 700, 3, true)]
    [InlineData(2, -120, 1, true)]
    [InlineData(4, 300, 4, false)]
    [InlineData(1, -300, 1, false)]
    public void APagerSnapsToTheNextPageOnlyPastTheSnapDistanceAndOnePageAtATime(int page, int drag, int expected, bool told)
    {
        // Four 500-wide pages and a backdrop: five children.
        var rect = ViewRect("pager", new Vector2(2000, 400), horizontal: true, out var view);
        var content = view.Content!;
        _ui.Rect("backdrop", 0, 0, 2000, 400, content);
        for (var i = 0; i < 4; i++)
        {
            _ui.Rect("page", 500 * i, 0, 500, 400, content);
        }

        var snap = rect.SceneObject.AddComponent<ScrollViewSnap>();
        snap.itemWidth = 500;
        rect.SceneObject.SetActive(true);
        _ui.Frame();
        snap.InitializeData();
        snap.SetCurIndex(page);
        _ui.Frame(30);
        // Four pages leave three steps between them, so page 2 rests at 1/3 of the range.
        Assert.Equal((page - 1) / 3f, view.HorizontalNormalizedPosition, 3);
        // Drops what SetCurIndex may have sent, so that the last assertion counts the drag's
        // notifications alone.
        _lua.Clear();

        var data = new PointerEventData(EventSystem.Current);
        snap.OnBeginDrag(data);
        view.HorizontalNormalizedPosition += drag / 2000f;
        snap.OnEndDrag(data);
        _ui.Frame(30);

        Assert.Equal(expected, snap.GetCurIndex());
        Assert.Equal((expected - 1) / 3f, view.HorizontalNormalizedPosition, 3);
        // One notification is expected even when the pager falls back to the page it came from, as
        // in the case of 30.
        Assert.Equal(told ? [$"{ScrollViewSnap.PageNotification} {expected}"] : [], _lua.Named(ScrollViewSnap.PageNotification));
    }

    [Fact]
    public void APagedListMovesItsWindowByHalfAPageAtTheEndsKeepingTheItemInPlaceOncePerPress()
    {
        // 120 items 40 tall in a 400-tall view, 50 at a time.
        var rect = ViewRect("paged", new Vector2(500, 400), horizontal: false, out var view);
        var content = view.Content!;
        content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, 400);
        var list = rect.SceneObject.AddComponent<ScrollViewExtension>();
        list.ItemTemplate = _ui.Rect("row", 0, 0, 500, 40, rect);
        // Rows are reused, so a row's entry is overwritten with the latest index it was filled
        // with. A hidden row keeps its old entry, which is why WorldY looks at active rows only.
        var filled = new Dictionary<RectTransform, int>();
        list.SetItemCountFunc(() => 120);
        list.SetUpdateFunc((i, item) => filled[item] = i);
        rect.SceneObject.SetActive(true);
        _ui.Frame();
        Assert.Equal(50, list.ItemCount);

        float WorldY(int dataIndex) => filled.Single(f => f.Value == dataIndex && f.Key.SceneObject.ActiveSelf).Key.Position.Y;

        // Resting at the window's end turns nothing; moving on toward it does.
        void RestAtWindowEnd()
        {
            // The window of 50 rows is 50 * 40 = 2000 tall, and the 400-tall view reaches its end
            // at 1600.
            content.AnchoredPosition = new Vector2(0, 2000 - 400);
            _ui.Frame();
        }

        void ScrollToWindowEnd()
        {
            RestAtWindowEnd();
            view.Velocity = new Vector2(0, 5);
            _ui.Frame();
        }

        // Held: the first end reached turns the page, the second waits for the next press.
        _ui.Input.PointerPosition = new Vector2(50, 50);
        _ui.Input.MouseButtons = 1;
        _ui.Frame();
        RestAtWindowEnd();
        Assert.Equal(0, list.startOffset);
        // Item 48 belongs to both windows, 0 to 49 and 25 to 74, so its world position can be
        // compared across the turn.
        var before = WorldY(48);
        view.Velocity = new Vector2(0, 5);
        _ui.Frame();
        Assert.Equal(25, list.startOffset);
        Assert.Equal(before, WorldY(48), 0.5f);
        Assert.True(view.Velocity.Y < 0.2f);
        // The button is still down from the first turn, so reaching the end again must leave the
        // offset at 25.
        ScrollToWindowEnd();
        Assert.Equal(25, list.startOffset);

        view.StopMovement();
        // A frame with the button up is needed before the list will turn again.
        _ui.Input.MouseButtons = 0;
        _ui.Frame();
        ScrollToWindowEnd();
        Assert.Equal(50, list.startOffset);
        ScrollToWindowEnd();
        // Half a page more would give 75, but the last full window starts at 120 - 50 = 70, and
        // there the offset stays.
        Assert.Equal(70, list.startOffset);
        ScrollToWindowEnd();
        Assert.Equal(70, list.startOffset);
        Assert.Contains(119, filled.Values);

        // Item 10 lies before the current window, so the jump must also bring the offset back to
        // 0.
        list.InternalScrollTo(10);
        _ui.Frame();
        Assert.Equal(0, list.startOffset);
        Assert.Equal(10, list.FirstVisibleIndex);
    }
}
