/*
 * Checks that a ListView creates objects only for items in view, recycles them while scrolling,
 * and keeps its content size and offsets right for items of mixed size. The constructor builds the
 * scroll view, content and list and runs one frame, so each test starts with the first items
 * already filled. The list asks for count and sizes through callbacks, and _updates records each
 * fill, which is how the tests learn which item an object shows.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 200 x 300 vertical list; item i is 40 tall, or 100 when i is a multiple of 10, 10 apart.</summary>
public sealed class ListViewTests : IDisposable
{
    private readonly UIScene _ui = new();
    private readonly ListView _list;
    private readonly ScrollView _view;
    private readonly List<(int Index, RectTransform Item)> _updates = [];
    private int _count = 1000;

    public ListViewTests()
    {
        var rect = _ui.Rect("list", 100, 100, 200, 300);
        // The object stays inactive while its parts are wired, so that the list first becomes
        // active with its template, callbacks and scroll content in place.
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<Image>();
        var content = _ui.Rect("content", 0, 0, 200, 300, rect);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        _view = rect.SceneObject.AddComponent<ScrollView>();
        _view.Content = content;
        _view.Horizontal = false;
        _list = rect.SceneObject.AddComponent<ListView>();
        _list.ItemTemplate = _ui.Rect("item", 0, 0, 200, 40, rect);
        _list.Spacing = 10;
        _list.PaddingStart = 5;
        // Reads the field on each call, so a test can change _count and have the list pick it up
        // on refresh.
        _list.ItemCountFunc = () => _count;
        _list.ItemSizeFunc = i => i % 10 == 0 ? 100 : 40;
        _list.UpdateFunc = (i, item) => _updates.Add((i, item));
        rect.SceneObject.SetActive(true);
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Objects are reused, so the latest update for an object tells which item it shows now. Last
    /// throws if an active object has no recorded update, which matters after _updates is cleared.
    /// </summary>
    private List<int> Shown() =>
        [.. _view.Content!.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => _updates.Last(u => u.Item == c).Index).Order()];

    [Fact]
    public void OnlyItemsInViewGetObjectsAtTheirRunningOffsets()
    {
        // 5 + 100 + 10 + 40 + 10 + 40 ... : items 0..4 reach 305, past the 300 view.
        Assert.Equal([0, 1, 2, 3, 4], Shown());
        Assert.Equal((0, 4), (_list.FirstVisibleIndex, _list.LastVisibleIndex));
        // Items 0, 10 ... 990 are the 100 tall ones and 900 are 40 tall, with 999 gaps between
        // 1000 items: 5 + 10000 + 36000 + 9990 = 55995.
        Assert.Equal(5 + 100 * 100 + 40 * 900 + 10 * 999 + 0f, _view.Content!.Rect.Height);
        var item2 = _updates.Single(u => u.Index == 2).Item;
        // Item 2 starts at 5 + 100 + 10 + 40 + 10 = 165, negative because y grows upwards from the
        // content's top. Its rect's lower edge is then -165 - 40 = -205.
        Assert.Equal(new Vector2(0, -165), item2.AnchoredPosition);
        Assert.Equal(40f, item2.Rect.Height);
        Assert.Equal(new Engine.Maths.Rect(0, -205, 200, 40), _list.GetItemRect(2));
    }

    [Fact]
    public void ScrollingReusesTheObjectsOfItemsThatLeftAndFillsOnlyTheNewcomers()
    {
        var objects = _view.Content!.ChildCount;
        _updates.Clear();
        // Steps of 25 are shorter than the smallest item, so items enter and leave gradually as
        // they would in a real scroll.
        for (var y = 0; y <= 3000; y += 25)
        {
            _view.Content.AnchoredPosition = new Vector2(0, y);
            _ui.Frame();
        }

        Assert.True(_view.Content.ChildCount <= objects + 2, $"{_view.Content.ChildCount} objects");
        // Scrolling goes one way only, so an index recorded twice would mean an item was refilled
        // while still in view.
        Assert.Equal(_updates.Select(u => u.Index).Distinct().Count(), _updates.Count);
        Assert.Equal(Enumerable.Range(_list.FirstVisibleIndex, _list.LastVisibleIndex - _list.FirstVisibleIndex + 1), Shown());
    }

    [Fact]
    public void ScrollToPutsTheItemAtTheTopOrAsNearAsTheEndAllows()
    {
        _list.ScrollTo(500);
        _ui.Frame();
        Assert.Equal(500, _list.FirstVisibleIndex);
        Assert.Equal(-_list.GetItemRect(500).YMax, _view.Content!.AnchoredPosition.Y, 0.01f);

        _list.ScrollTo(999);
        _ui.Frame();
        Assert.Equal(999, _list.LastVisibleIndex);
        // The last item cannot reach the top of the view, so the scroll stops at the end, where
        // the normalized position is 0.
        Assert.Equal(0f, _view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void RefreshingReadsTheCountAgainAndRefillsWhatIsInView()
    {
        _count = 2;
        _updates.Clear();
        _list.RefreshData();
        // Checked without running a frame: RefreshData itself must refill the visible items and
        // resize the content.
        Assert.Equal([0, 1], _updates.Select(u => u.Index).Order());
        Assert.Equal([0, 1], Shown());
        Assert.Equal(5 + 100 + 10 + 40f, _view.Content!.Rect.Height);

        _count = 0;
        _list.RefreshData();
        Assert.Empty(Shown());
        Assert.Equal(-1, _list.FirstVisibleIndex);
    }

    [Fact]
    public void ShiftingTheContentMidDragKeepsTheDragGoingFromTheNewPlace()
    {
        _ui.Drag(new Vector2(200, 150), new Vector2(200, 250), steps: 5, release: false);
        var before = _view.Content!.AnchoredPosition.Y;
        // Moves the content under a held pointer. The next pointer step of 10 must add to the
        // shifted position instead of snapping back to where the drag began.
        _view.ShiftContent(new Vector2(0, 1000));
        _ui.Input.PointerPosition = new Vector2(200, 260);
        _ui.Frame();
        Assert.Equal(before + 1000 + 10, _view.Content.AnchoredPosition.Y, 0.01f);
        _ui.Release(200, 260);
        // The jump of 1000 must not be taken for drag speed, or the content would fly off after
        // release.
        Assert.InRange(_view.Velocity.Y, 0, 2000);
    }
}
