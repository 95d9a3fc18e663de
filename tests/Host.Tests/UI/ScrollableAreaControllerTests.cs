/*
 * Tests how a ScrollableAreaController reuses a fixed pool of cells as its content scrolls. Each
 * test builds a list through ListScene, binds items with InitializeWithData, moves the content and
 * steps a frame, because recycling happens during the frame and not when the position is set. Two
 * things are then compared: the data indices of the cells in use, and the number of times cells
 * were configured, which shows how much binding work was done.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>
/// A 300 x 300 grid of 100 x 100 cells, 3 across, one extra row: 4 rows fit, the pool holds 6
/// rows of 3 cells. The content's local y is how far it has scrolled down.
/// </summary>
public sealed class ScrollableAreaControllerTests : IDisposable
{
    private readonly ListScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The extra setup runs after the defaults, so a test can override them.
    /// </summary>
    private ScrollableAreaController Grid(Action<ScrollableAreaController>? more = null) =>
        _ui.List<ScrollableAreaController>(new Rect(100, 100, 300, 300), horizontal: false, c =>
        {
            c.NUMBER_OF_COLUMNS = 3;
            c.itemNumAdd = 1;
            more?.Invoke(c);
        });

    private static RectTransform ContentOf(ScrollableAreaController c) => c.GetComponent<ScrollView>()!.Content!;

    private static int[] Indices(ScrollableAreaController c) => [.. ListScene.InUse(c).Select(cell => cell.DataIndex)];

    [Fact]
    public void BindingFillsThePoolFromRowZeroAndSizesTheContent()
    {
        // The spacing makes a row step of 110 instead of 100, while the pool keeps its 6 rows of
        // 3.
        var grid = Grid(c => c.spacingY = 10);
        Assert.Equal(18, grid.GetPoolSize());
        // The pool exists before any data is bound, but the content stays hidden until then.
        Assert.False(ContentOf(grid).SceneObject.ActiveSelf);

        grid.InitializeWithData(ListScene.Items(100));
        var cells = ListScene.InUse(grid);
        Assert.Equal(Enumerable.Range(0, 18), cells.Select(c => c.DataIndex));
        Assert.Equal(Enumerable.Range(0, 18).Select(i => i.ToString()), cells.Select(c => c.Name));
        Assert.Equal("item 7", cells[7].DataObject);
        // Cell 4 is in row 1, column 1, and cell 17 in row 5, column 2, so their y values are -110
        // and -5 * 110.
        Assert.Equal(new Vector3(100, -110, 0), cells[4].Transform.LocalPosition);
        Assert.Equal(new Vector3(200, -550, 0), cells[17].Transform.LocalPosition);
        // A hundred items in threes need 34 rows, the last of them only partly filled.
        Assert.Equal(34 * 110f, ContentOf(grid).SizeDelta.Y);
        Assert.Equal(18, ListScene.Configured(grid));
    }

    /// <summary>
    /// Slots without an item keep their data index but lose their object, their name and their
    /// visibility. With so few items the first row stays at zero however far the content is pushed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void CellsBeyondTheItemsAreUnusedAndTheListDoesNotScrollAwayFromRowZero(int count)
    {
        var grid = Grid();
        grid.InitializeWithData(ListScene.Items(count));
        ContentOf(grid).AnchoredPosition = new Vector2(0, 1000);
        _ui.Frame();

        var cells = ListScene.InUse(grid);
        Assert.Equal(Enumerable.Range(0, 18), cells.Select(c => c.DataIndex));
        Assert.All(cells.Skip(count), c =>
        {
            Assert.Equal("unUse", c.Name);
            Assert.Null(c.DataObject);
            Assert.False(c.SceneObject.ActiveSelf);
        });
        Assert.All(cells.Take(count), c => Assert.True(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AnEmptyHorizontalListIsAsWideAsItsOffsetsAndExtraLength()
    {
        var list = _ui.List<ScrollableAreaController>(new Rect(100, 100, 500, 100), horizontal: true, c =>
        {
            c.cellOffset = new Vector2(15, 0);
            c.contentSizeAdd = new Vector2(40, 0);
        });
        list.InitializeWithData([]);
        // The offset counts on both sides: 15 + 15 + 40.
        Assert.Equal(70f, ContentOf(list).Rect.Width);
    }

    [Fact]
    public void ScrollingRecyclesOneRowPerRowScrolledPastAndBindsOnlyTheEnteringRows()
    {
        var grid = Grid();
        grid.InitializeWithData(ListScene.Items(100));
        var configured = ListScene.Configured(grid);

        // At 250 two whole rows have passed, so the first index is 2 * 3 = 6 and only the two
        // entering rows, 6 cells, are bound. Going back to 50 binds the two upper rows again,
        // which brings the total to 12.
        ContentOf(grid).AnchoredPosition = new Vector2(0, 250);
        _ui.Frame();
        Assert.Equal(Enumerable.Range(6, 18), Indices(grid));
        Assert.Equal(configured + 6, ListScene.Configured(grid));
        // The third cell from the end has index 21, the first of row 7.
        Assert.Equal(new Vector3(0, -700, 0), ListScene.InUse(grid)[^3].Transform.LocalPosition);

        ContentOf(grid).AnchoredPosition = new Vector2(0, 50);
        _ui.Frame();
        Assert.Equal(Enumerable.Range(0, 18), Indices(grid));
        Assert.Equal(configured + 12, ListScene.Configured(grid));
    }

    [Fact]
    public void AJumpToTheLastItemBindsTheLastRowsWithAtMostOnePoolOfBindings()
    {
        var grid = Grid();
        grid.InitializeWithData(ListScene.Items(10_000));
        var configured = ListScene.Configured(grid);

        // 3334 rows: the last three of them end 300 below the view's top at y = 333,100.
        grid.setContentLocalPostion(new Vector3(0, 333_100, 0));
        _ui.Frame();

        var cells = ListScene.InUse(grid);
        // The pool's first row is 3329, five before the row count of 3334, so its sixth row lies
        // wholly past the last item. Indices run from 9987 to 10004, and those from 10000 on are
        // hidden.
        Assert.Equal(Enumerable.Range(3329 * 3, 18), cells.Select(c => c.DataIndex));
        var last = Assert.Single(cells, c => c.Name == "9999");
        Assert.Equal("item 9999", last.DataObject);
        Assert.All(cells.Where(c => c.DataIndex >= 10_000), c => Assert.False(c.SceneObject.ActiveSelf));
        // Thousands of rows were passed, yet the 18 cells were bound no more than once each on
        // average.
        Assert.Equal(configured + 18, ListScene.Configured(grid));
    }

    [Fact]
    public void AFlingAcrossManyRowsInOneFrameEndsAsIfEveryRowWasSteppedThrough()
    {
        var stepped = Grid();
        var jumped = _ui.List<ScrollableAreaController>(new Rect(500, 100, 300, 300), horizontal: false, c =>
        {
            c.NUMBER_OF_COLUMNS = 3;
            c.itemNumAdd = 1;
        });
        stepped.InitializeWithData(ListScene.Items(1000));
        jumped.InitializeWithData(ListScene.Items(1000));
        // One list advances a single row per frame while the other covers the same 5000 units at
        // once. Both must end at row 50, index 150, with the same cell positions.
        for (var y = 100; y <= 5000; y += 100)
        {
            ContentOf(stepped).AnchoredPosition = new Vector2(0, y);
            _ui.Frame();
        }

        ContentOf(jumped).AnchoredPosition = new Vector2(0, 5000);
        _ui.Frame();

        static (int Index, Vector3 At)[] Layout(ScrollableAreaController c) =>
            [.. ListScene.InUse(c).Select(cell => (cell.DataIndex, cell.Transform.LocalPosition))];
        Assert.Equal(Enumerable.Range(150, 18), Indices(jumped));
        Assert.Equal(Layout(stepped), Layout(jumped));
    }

    [Fact]
    public void RebindingWhileScrolledKeepsThePositionAndStepsBackToItOnTheNextFrame()
    {
        var grid = Grid();
        grid.InitializeWithData(ListScene.Items(100));
        ContentOf(grid).AnchoredPosition = new Vector2(0, 1000);
        _ui.Frame();
        Assert.Equal(Enumerable.Range(30, 18), Indices(grid));

        // Ninety items still make 30 rows, or 3000 units, so a position of 1000 remains valid
        // after the rebind.
        grid.InitializeWithData(ListScene.Items(90));
        // Binding starts at row zero straight away, and only the next frame brings the cells back
        // in line with the position that was kept.
        Assert.Equal(Enumerable.Range(0, 18), Indices(grid));
        Assert.Equal(1000f, ContentOf(grid).AnchoredPosition.Y);

        _ui.Frame();
        Assert.Equal(Enumerable.Range(30, 18), Indices(grid));
    }

    [Fact]
    public void ACountThatShrinksBelowThePositionEndsOnTheLastRowsWithTheEmptySlotsHidden()
    {
        var grid = Grid();
        grid.InitializeWithData(ListScene.Items(300));
        ContentOf(grid).AnchoredPosition = new Vector2(0, 5000);
        _ui.Frame();

        // 20 items make 7 rows, the last holding items 18 and 19 and an empty slot.
        grid.InitializeWithData(ListScene.Items(20));
        // The position is now far past the end, and the view needs many frames to spring back to 7
        // * 100 - 300 = 400.
        _ui.Frame(90);

        Assert.Equal(400f, ContentOf(grid).AnchoredPosition.Y, 0.5f);
        var cells = ListScene.InUse(grid);
        Assert.Equal(Enumerable.Range(6, 18), cells.Select(c => c.DataIndex));
        Assert.All(cells, c => Assert.Equal(c.DataIndex < 20, c.SceneObject.ActiveSelf));
        // Slot 20 has no item, but it is still laid out at row 6, column 2.
        Assert.Equal(new Vector3(200, -600, 0), cells.Single(c => c.DataIndex == 20).Transform.LocalPosition);
    }

    [Fact]
    public void ResetAtTheTopStepsBackRowByRowAndBindsEveryCellAgain()
    {
        var grid = Grid();
        grid.InitializeWithData(ListScene.Items(100));
        var configured = ListScene.Configured(grid);

        grid.Reset();
        _ui.Frame();
        Assert.Equal(Enumerable.Range(0, 18), Indices(grid));
        // The indices end up unchanged, so only the count shows that all 18 cells were bound anew.
        Assert.Equal(configured + 18, ListScene.Configured(grid));
    }

    [Fact]
    public void ClearingTheDataStopsRecyclingAndClearingTheCellsEmptiesThePool()
    {
        var grid = Grid();
        grid.InitializeWithData(ListScene.Items(100));
        grid.ClearData();
        ContentOf(grid).AnchoredPosition = new Vector2(0, 1000);
        _ui.Frame();
        // Without data the move to 1000 recycles nothing, and the cells keep the indices they had.
        Assert.Equal(Enumerable.Range(0, 18), Indices(grid));

        grid.ClearLocalCells();
        _ui.Frame();
        Assert.Empty(grid.GetCellsInPool());
        // Emptying the pool does not undo the initialisation.
        Assert.True(grid.hasInit);
    }

    [Fact]
    public void ABindingThatHoldsTheScrollViewStillStillLaysAHorizontalListOutSideways()
    {
        var list = _ui.List<ScrollableAreaController>(new Rect(100, 100, 500, 100), horizontal: true, c => c.isFramesRefresh = true);
        var view = list.GetComponent<ScrollView>()!;
        list.InitializeWithData(ListScene.Items(30));

        // The binding must leave the view scrolling horizontally, since the layout depends on that
        // direction: cell 3 belongs at x = 300 and not further down.
        Assert.True(view.Horizontal);
        Assert.False(list.IsFramesRefreshIng);
        Assert.Equal(new Vector3(300, 0, 0), ListScene.InUse(list)[3].Transform.LocalPosition);
        // The first binding uses up the flag, so later ones do not go through the frame refresh.
        Assert.False(list.isFramesRefresh);

        // Disabling restores the flag for the first binding after the next enable.
        list.Enabled = false;
        Assert.True(list.isFramesRefresh);
    }

    /// <summary>
    /// The viewport is 1000 wide and a cell 220. ModifyColumns fits four columns and widens each to
    /// 1000 / 4 = 250. Scale multiplies the cell by 1.3333 to 293.33 for the 960 x 720 reference,
    /// but stays at 1 for 1000 x 400. Default changes nothing.
    /// </summary>
    [Theory]
    [InlineData(AdapationType.ModifyColumns, 960, 720, 4, 250f, 25f, 1f)]
    [InlineData(AdapationType.Scale, 960, 720, 1, 293.33f, 10f, 1.3333f)]
    [InlineData(AdapationType.Scale, 1000, 400, 1, 220f, 10f, 1f)]
    [InlineData(AdapationType.Default, 960, 720, 1, 220f, 10f, 1f)]
    public void AdaptationsFitTheCellsToTheViewportAndTheScreen(AdapationType type, int referenceWidth, int referenceHeight, int columns, float width, float offsetX, float scale)
    {
        var scaler = new SceneObject("scaler", rectTransform: true).AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        var grid = _ui.List<ScrollableAreaController>(new Rect(0, 0, 1000, 500), horizontal: false, c =>
        {
            c.adapationType = type;
            c.canvasRec = (RectTransform)scaler.Transform;
            c.cellOffset = new Vector2(10, 0);
        }, cellSize: new Vector2(220, 100));
        grid.InitializeWithData(ListScene.Items(40));

        Assert.Equal(width, grid.cellWidth, 0.01f);
        // The pool is seven rows deep in each of the cases, so only the number of columns changes
        // its size.
        Assert.Equal(columns * 7, grid.GetPoolSize());
        var cell = ListScene.InUse(grid)[1];
        // With several columns, cell 1 is the second in its row, at 25 + 250 = 275. With one
        // column it starts the next row, so its x is just the offset times the scale, for example
        // 13.33.
        Assert.Equal(columns > 1 ? offsetX + width : 10f * scale, cell.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(scale, cell.Transform.LocalScale.X, 0.001f);
    }
}
