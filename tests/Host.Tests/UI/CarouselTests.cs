/*
 * Checks two looping-style carousels, SamsaraScrollable for floors and XianShuWenShiScrollable for
 * days, both in how cells look by their distance from the centre line and in what they exchange
 * with Lua scripts. Floors and Days build a list of 20 items on the shared ListScene and run a
 * frame to lay it out. Tests then move the content directly, by a simulated drag or through a
 * script, and read either the cells in use or the notifications kept by RecordingFacade. Scripts
 * find the lists by object name, and they count floors and days from one while cell indices start
 * at zero.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.Shell;
using Host.UI;
using HostTestSupport;

namespace Host.Tests.UI;

/// <summary>
/// Carousels of 100-wide cells in a 500-wide strip whose left edge is its centre line (on this
/// unscaled canvas a world unit is a canvas unit), with the scripts listening.
/// </summary>
public sealed class CarouselTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);
    private readonly RecordingFacade _lua = new();
    /// <summary>
    /// The scene is built on the script facade's own runner, so one frame advances the widgets and
    /// the scripts together.
    /// </summary>
    private readonly ListScene _ui;

    public CarouselTests()
    {
        _ui = new ListScene(_lua.Run);
        // A base order other than zero shows that cells sort relative to their canvas: the
        // expected values are 10 plus the cell's share.
        _ui.Canvas.SortingOrder = 10;
        UserCenter.instance.luaInit = true;
    }

    public void Dispose()
    {
        // UserCenter.instance outlives the test, so the flag is set back or later tests would
        // start with scripts marked as ready.
        UserCenter.instance.luaInit = false;
        _lua.Dispose();
    }

    private SamsaraScrollable Floors(bool horizontal = true)
    {
        var floors = _ui.List<SamsaraScrollable>(new Rect(100, 100, 500, 100), horizontal, c =>
        {
            c.centerColor = Red;
            c.sideColor = Blue;
            c.centerScale = new Vector3(1.2f);
            c.sideScale = new Vector3(0.8f);
            // The template is changed before InitializeWithData, since the cells are made from it
            // and would otherwise lack the Canvas and the extra image.
            var template = c.CellPrefab!.SceneObject;
            template.AddComponent<Canvas>().OverrideSorting = true;
            var clear = _ui.Rect("clear", 0, 0, 10, 10, template.Transform).SceneObject.AddComponent<Image>();
            // This image is fully transparent and must stay so: the tint has to skip it, or an
            // invisible part of the cell would show up.
            clear.Color = new Color(0, 1, 0, 0);
        });
        // The scripts look the list up as Canvas/floors, so this name is part of the setup.
        floors.SceneObject.Name = "floors";
        floors.InitializeWithData(ListScene.Items(20));
        _ui.Frame();
        return floors;
    }

    /// <summary>
    /// At x 0 the cells stand 0, 100 and 200 from the centre line and get 7, 5 and 4. Scrolled by
    /// -50, cell 2 is 150 away and gets 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 7)]
    [InlineData(0f, 1, 5)]
    [InlineData(0f, 2, 4)]
    [InlineData(-50f, 2, 5)]
    public void FloorCellsDrawNearestTheCentreLineOnTopAndTakeItsColourAndScale(float x, int cell, int order)
    {
        var floors = Floors();
        floors.setContentLocalPostion(new Vector3(x, 0, 0));
        _ui.Frame();

        var cells = ListScene.InUse(floors);
        Assert.Equal(10 + order, cells[cell].GetComponent<Canvas>()!.SortingOrder);
        var centre = cells[0];
        // Scrolled by -50 the first cell is half a cell off the line, so it gets the even mix of
        // both colours and the scale (1.2 + 0.8) / 2 = 1. From a full cell away the side values
        // apply.
        Assert.Equal(x == 0 ? Red : Color.Lerp(Red, Blue, 0.5f), centre.GetComponent<Image>()!.Color);
        Assert.Equal(x == 0 ? 1.2f : 1f, centre.Transform.LocalScale.X, 0.001f);
        Assert.Equal(Blue, cells[3].GetComponent<Image>()!.Color);
        Assert.Equal(0.8f, cells[3].Transform.LocalScale.X, 0.001f);
        Assert.All(cells, c => Assert.Equal(new Color(0, 1, 0, 0), c.Transform.Find("clear")!.SceneObject.GetComponent<Image>()!.Color));
    }

    [Fact]
    public void TheFloorAtTheLeftEdgeIsReportedWhenItChangesAndMovesGoToFloorsFromOne()
    {
        var floors = Floors();
        // The first layout already reports floor 1, so scripts need not ask for the starting
        // floor.
        Assert.Equal(["CMD_SAMSARA_FLOOR_CHANGED 1"], _lua.Named("CMD_SAMSARA_FLOOR_CHANGED"));

        // 2.5 cells rounds to floor index 2, the third floor.
        floors.setContentLocalPostion(new Vector3(-250, 0, 0));
        _ui.Frame(3);
        Assert.Equal(2, floors.LeftCellIndex);
        Assert.Equal("CMD_SAMSARA_FLOOR_CHANGED 3", _lua.Named("CMD_SAMSARA_FLOOR_CHANGED")[^1]);

        // Level -1 does not exist, so its callback must not run and refused stays nil. Level 6 is
        // cell index 5, which rests at -500 with cells 100 wide.
        _lua.DoString("""
            local floors = SceneObject.Find('Canvas/floors'):GetComponent(SamsaraScrollable)
            floors:SamsaraMoveToLevel(-1, function() refused = true end)
            floors:SamsaraMoveToLevel(6, function() arrived = floors.LeftCellIndex end)
            """);
        _ui.Frame(30);
        Assert.Null(_lua.DoString("return refused"));
        // Lua integers arrive as long, so the expected value has to be 5L for the comparison to
        // hold.
        Assert.Equal(5L, _lua.DoString("return arrived"));
        Assert.Equal(-500f, floors.getContentLocalPostion().X, 0.01f);

        // The jump to -2 has to be ignored without an error. The jump to 2 works at once, with no
        // frame in between, and lands one cell in, at -100.
        floors.SamsaraJumpToLevel(-2);
        floors.SamsaraJumpToLevel(2);
        Assert.Equal(-100f, floors.getContentLocalPostion().X);
    }

    [Fact]
    public void AVerticalFloorListDoesNotMoveAndADragTowardLockedFloorsOnlyHints()
    {
        var vertical = Floors(horizontal: false);
        _lua.DoString("SceneObject.Find('Canvas/floors'):GetComponent(SamsaraScrollable):SamsaraMoveToLevel(3, function() moved = true end)");
        _ui.Frame(30);
        Assert.Null(_lua.DoString("return moved"));
        Assert.Equal(0f, vertical.getContentLocalPostion().X);
        // Both lists fill the same rectangle and share one name, so the first is turned off before
        // the second takes the drag.
        vertical.SceneObject.SetActive(false);

        var floors = Floors();
        floors.CanMoveLeft = false;
        _ui.Drag(new Vector2(400, 150), new Vector2(250, 150), steps: 5);
        Assert.Contains("CMD_SAMSARA_CANT_MOVE_HINT", _lua.Received);
        // The pointer goes 150 to the left, but with CanMoveLeft off the content must stay less
        // than one cell from its start.
        Assert.True(floors.getContentLocalPostion().X < -100);
    }

    private XianShuWenShiScrollable Days()
    {
        var days = _ui.List<XianShuWenShiScrollable>(new Rect(100, 100, 500, 100), horizontal: true, c =>
        {
            c.radius = 200;
            c.centerColorBg = Red;
            c.sideColorBg = Blue;
            c.centerColorFont = Color.White;
            c.sideColorFont = Color.Black;
            c.centerColorOutline = Red;
            c.sideColorOutline = Blue;
            c.centerScale = Vector3.One;
            c.sideScale = new Vector3(0.5f);
            // Colours are given by part: Bg takes the background pair, Text the font pair and its
            // Outline the outline pair. Mark hangs outside Fore to show that such an image gets
            // the background pair too.
            var template = c.CellPrefab!.Transform;
            var fore = _ui.Rect("Fore", 0, 0, 100, 100, template);
            _ui.Rect("Bg", 0, 0, 100, 100, fore).SceneObject.AddComponent<Image>();
            var text = _ui.Rect("Text", 0, 0, 100, 100, fore).SceneObject;
            text.AddComponent<Label>();
            text.AddComponent<Outline>();
            _ui.Rect("Mark", 0, 0, 10, 10, template).SceneObject.AddComponent<Image>();
        });
        days.SceneObject.Name = "days";
        days.InitializeWithData(ListScene.Items(20));
        _ui.Frame();
        return days;
    }

    /// <summary>
    /// The lift is radius - sqrt(radius² - distance²): for cell 1 that is 200 - sqrt(200² - 100²) =
    /// 26.795. Cell 3 is 300 away, beyond the radius, and gets the full 200.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 26.795f)]
    [InlineData(3, 200f)]
    public void DayCellsRiseAlongTheArcTheFurtherTheyAreFromTheCentre(int cell, float lift)
    {
        var days = Days();
        var cells = ListScene.InUse(days);
        // Heights are world positions, so they are compared with the content's own height instead
        // of zero.
        var contentY = days.GetComponent<ScrollView>()!.Content!.Position.Y;
        Assert.Equal(contentY + lift, cells[cell].Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void DayCellsTakeTheirPartsColoursByDistance()
    {
        var cells = ListScene.InUse(Days());
        var centre = cells[0].Transform.Find("Fore")!;
        Assert.Equal(Red, centre.Find("Bg")!.SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, centre.Find("Text")!.SceneObject.GetComponent<Label>()!.Color);
        Assert.Equal(Red, centre.Find("Text")!.SceneObject.GetComponent<Outline>()!.EffectColor);
        Assert.Equal(Blue, cells[2].Transform.Find("Mark")!.SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(Color.Black, cells[2].Transform.Find("Fore/Text")!.SceneObject.GetComponent<Label>()!.Color);
        Assert.Equal(0.5f, cells[2].Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void ADragEndingOnAnotherDayIsHandedToTheScriptsWhichScrollToIt()
    {
        var days = Days();
        var end = new PointerEventData(EventSystem.Current);
        // The content is placed by hand and only the end of the drag is sent, so the result
        // depends on the resting place alone: 2.5 cells gives index 2, reported as day 3.
        days.setContentLocalPostion(new Vector3(-250, 0, 0));
        days.OnEndDrag(end);
        Assert.Equal([$"{XianShuWenShiScrollable.DayNotification} 3"], _lua.Named(XianShuWenShiScrollable.DayNotification));

        _lua.DoString("SceneObject.Find('Canvas/days'):GetComponent(XianShuWenShiScrollable):ScrollToDay(3, function() arrived = true end)");
        _ui.Frame(30);
        // The list did not scroll by itself after the drag; it is the script's ScrollToDay(3) that
        // brings it to two cells, -200.
        Assert.Equal(-200f, days.getContentLocalPostion().X, 0.01f);
        Assert.Equal(true, _lua.DoString("return arrived"));

        // On the current day the list's own end of drag runs and reports where it rests.
        _lua.Clear();
        // After the scroll day 3 is the current one, and 2.1 cells still rounds to it, so no
        // change of day is reported.
        days.setContentLocalPostion(new Vector3(-210, 0, 0));
        days.OnEndDrag(end);
        Assert.Empty(_lua.Named(XianShuWenShiScrollable.DayNotification));
        Assert.Single(_lua.Named(ScrollableAreaController.EndDragNotification));
    }
}
