/*
 * Checks the horizontal, vertical and grid layout groups and the content size fitter by comparing
 * final child rectangles with hand-computed ones. Each test builds a small tree in its own
 * UIScene, sets the group's options, runs a frame so that layout happens, and reads the result
 * through Cells. Child makes elements with preferred sizes, while plain rects serve where the
 * group does not take sizes from its children.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Child rects in the group's space, from its top-left corner, y down: (x, y, width, height).</summary>
    private static List<Rect> Cells(RectTransform group)
    {
        // Local positions grow upwards from the parent's pivot, so the group's top and left edges
        // are taken as origin and y is flipped. A child whose top edge lies 5 below the group's
        // top comes out with y = 5.
        var top = group.Rect.YMax;
        var left = group.Rect.XMin;
        var cells = new List<Rect>();
        foreach (var child in group.Children)
        {
            var r = ((RectTransform)child).Rect;
            var p = child.LocalPosition;
            cells.Add(new Rect(p.X + r.XMin - left, top - (p.Y + r.YMax), r.Width, r.Height));
        }

        return cells;
    }

    /// <summary>
    /// Starts at 10 x 10, so a later size other than that came from layout. The default flexible
    /// width of -1 claims no share of spare width, as the first child of the horizontal test shows
    /// by staying at 50.
    /// </summary>
    private RectTransform Child(RectTransform parent, float preferredWidth, float preferredHeight, float flexibleWidth = -1)
    {
        var rect = _ui.Rect("child", 0, 0, 10, 10, parent);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        element.FlexibleWidth = flexibleWidth;
        return rect;
    }

    [Fact]
    public void AHorizontalGroupPlacesChildrenWithPaddingSpacingAndSharesSpareWidthByFlexibility()
    {
        var row = _ui.Rect("row", 0, 0, 400, 100);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 5);
        group.Spacing = 20;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        Child(row, 50, 30);
        Child(row, 50, 40, flexibleWidth: 1);
        Child(row, 100, 200, flexibleWidth: 3);
        _ui.Frame();

        // 400 - padding 20 - spacing 40 - preferred 200 = 140 spare: 35 and 105 to the flexible ones.
        // Heights clamp to the inner height (90) from their preferred size.
        Assert.Equal(
            [new Rect(10, 5, 50, 30), new Rect(80, 5, 85, 40), new Rect(185, 5, 205, 90)],
            Cells(row));
        // Preferred size counts padding and spacing but not the spare width: 20 + 40 + 200 = 260.
        // The height takes the tallest child unclamped, 200 + 10 = 210.
        Assert.Equal(260, group.PreferredWidth);
        Assert.Equal(210, group.PreferredHeight);
    }

    /// <summary>
    /// Two 100 x 100 children stacked in a 300 x 300 column leave 200 spare across and 100 down.
    /// Centring halves both to (100, 50), and the lower right corner takes them whole.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, 50)]
    [InlineData(TextAnchor.LowerRight, 200, 100)]
    public void AVerticalGroupAlignsChildrenItDoesNotSize(TextAnchor alignment, float x, float y)
    {
        var column = _ui.Rect("column", 0, 0, 300, 300);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        _ui.Rect("a", 0, 0, 100, 100, column);
        _ui.Rect("b", 0, 0, 100, 100, column);
        _ui.Frame();

        Assert.Equal([new Rect(x, y, 100, 100), new Rect(x, y + 100, 100, 100)], Cells(column));
    }

    [Fact]
    public void AGridFillsRowsFromItsStartCorner()
    {
        var area = _ui.Rect("grid", 0, 0, 250, 250);
        var grid = area.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = GridCorner.UpperRight;
        for (var i = 0; i < 3; i++)
        {
            _ui.Rect($"cell{i}", 0, 0, 1, 1, area);
        }

        _ui.Frame();
        // Filling starts at the right, so the first cell sits at x = 50 + 10 = 60 and the second
        // at 0. The third wraps to the next row at y = 40 + 5 = 45.
        Assert.Equal([new Rect(60, 0, 50, 40), new Rect(0, 0, 50, 40), new Rect(60, 45, 50, 40)], Cells(area));
        // Three cells in two columns need two rows: 40 + 5 + 40 = 85.
        Assert.Equal(85, grid.PreferredHeight);
    }

    [Fact]
    public void AFitterFollowsItsContentAndSteadyFramesDoNoLayout()
    {
        var list = _ui.Rect("list", 0, 0, 200, 10);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(list, 100, 30);
        Child(list, 100, 30);
        _ui.Frame();
        // Two children of 30 and one gap of 10 make 70. Below, a third child adds 10 + 50 for 130,
        // hiding it returns to 70, and raising the first to 60 gives 100.
        Assert.Equal(70, list.Rect.Height);

        _ui.Frame();
        // With nothing changed since the previous frame, no layout may run at all.
        Assert.Equal(0, _ui.UI.LayoutRebuildsLastFrame);

        // A new child, a hidden child and a changed element all reach the fitter through the group.
        var third = Child(list, 100, 50);
        _ui.Frame();
        Assert.Equal(130, list.Rect.Height);
        third.SceneObject.SetActive(false);
        _ui.Frame();
        Assert.Equal(70, list.Rect.Height);
        list.GetChild(0).SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 60;
        _ui.Frame();
        Assert.Equal(100, list.Rect.Height);
        Assert.Equal(1, _ui.UI.LayoutRebuildsLastFrame);
    }

    [Fact]
    public void IgnoredChildrenAreLeftWhereTheyAre()
    {
        var row = _ui.Rect("row", 0, 0, 300, 100);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        Child(row, 50, 50);
        var free = Child(row, 50, 50);
        free.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(123, 45);
        _ui.Frame();

        Assert.Equal(new Vector2(123, 45), free.AnchoredPosition);
        // The ignored sibling takes no room, so under the group's default settings the remaining
        // child gets the full 300 instead of its preferred 50.
        Assert.Equal(300, ((RectTransform)row.GetChild(0)).Rect.Width);
    }
}
