using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// The bag in a real window on a virtual display, at its first items and at its last: each cell
/// drawn in its rarity's colour with its icon and name, the empty slots after the last item
/// left empty, the scroll bar where the list is.
/// </summary>
public sealed class BagScreenshotTests
{
    private const string Bag = "Facade.Instance():RetrieveMediator('BagMediator')";

    [Fact]
    public async Task The_bag_draws_its_first_and_its_last_items_where_the_grid_puts_them()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        game.Open("Bag");
        game.Frames(3);
        var top = game.Window.CaptureWindow();
        GameClient.SaveScreenshot(top, "sample-game-bag-top.png");

        // Cell 0 holds the chosen item, under the gold mark; the next one shows a plain slot.
        AssertDrawn(top, CellOf(1));
        var detailIcon = FrameFit.PixelsOf(Part("Detail/Pager/Content/Page1/Icon").RectTransform!);
        Assert.True(FrameFit.Ink(top, detailIcon, top.GetPixel(detailIcon.X + 2, detailIcon.Y + 2)) > 2000, "the chosen item's icon is drawn on its page");
        var handleAtTop = FrameFit.PixelsOf(Part("Grid/Scrollbar/SlidingArea/Handle").RectTransform!);

        game.Lua($"{Bag}:JumpTo(9999)");
        game.Frames(3);
        var end = game.Window.CaptureWindow();
        GameClient.SaveScreenshot(end, "sample-game-bag-end.png");

        var last = CellOf(9999);
        AssertDrawn(end, last);
        Assert.Equal(game.Lua($"return {Bag}.items[10000].name"), last.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!.Text);
        var viewport = FrameFit.PixelsOf(Part("Grid/Viewport").RectTransform!);
        var cell = FrameFit.PixelsOf(last.SceneObject.RectTransform!);
        Assert.InRange(cell.Y, viewport.Y, viewport.YMax);

        // 10,000 items in rows of six end with four: the last two slots show the grid's panel.
        var pitch = FrameFit.PixelsOf(CellOf(9998).SceneObject.RectTransform!).X - FrameFit.PixelsOf(CellOf(9997).SceneObject.RectTransform!).X;
        var panel = end.GetPixel(viewport.XMax - 4, cell.Y + cell.Height / 2);
        for (var slot = 1; slot <= 2; slot++)
        {
            var empty = new RectInt(cell.X + pitch * slot + 6, cell.Y + 6, cell.Width - 12, cell.Height - 12);
            Assert.True(FrameFit.Ink(end, empty, panel) < 20, $"the empty slot {slot} after the last item shows the panel");
        }

        // The handle went from the top of its track to the bottom.
        var handleAtEnd = FrameFit.PixelsOf(Part("Grid/Scrollbar/SlidingArea/Handle").RectTransform!);
        Assert.True(handleAtTop.YMax > handleAtEnd.YMax + 300, $"the scroll bar's handle moved from {handleAtTop} to {handleAtEnd}");
    }

    private static SceneObject Part(string path) => SceneObject.Find("GameUI/Bag")!.Transform.Find(path)!.SceneObject;

    private static LuaCell CellOf(int index) =>
        UI.ListScene.InUse(Part("Grid").GetComponent<ScrollableAreaController>()!).Cast<LuaCell>().Single(c => c.DataIndex == index);

    /// <summary>The cell's rim in its rarity's colour, ink in its icon and under its name.</summary>
    private static void AssertDrawn(Texture2D shot, LuaCell cell)
    {
        var frame = cell.Transform.Find("Frame")!.SceneObject.GetComponent<Image>()!;
        var rect = FrameFit.PixelsOf(frame.RectTransform);
        var rim = shot.GetPixel(rect.X + 1, rect.Y + rect.Height / 2);
        Assert.True(FrameFit.Distance(rim, (Color32)frame.Color) < 60, $"the rim of cell {cell.DataIndex} is {rim}, its rarity {(Color32)frame.Color}");
        var middle = shot.GetPixel(rect.X + 8, rect.Y + 8);
        var icon = FrameFit.PixelsOf(cell.Transform.Find("Icon")!.SceneObject.RectTransform!);
        Assert.True(FrameFit.Ink(shot, icon, middle) > 800, $"the icon of cell {cell.DataIndex} is drawn");
        var name = FrameFit.PixelsOf(cell.Transform.Find("Name")!.SceneObject.RectTransform!);
        Assert.True(FrameFit.Ink(shot, name, middle) > 40, $"the name of cell {cell.DataIndex} is drawn");
    }
}
