using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The bag's grid dragged with the mouse in a real window: real X pointer events, frame by frame.</summary>
public sealed class BagDragTests
{
    [Fact]
    public async Task A_mouse_fling_carries_the_grid_on_after_the_release_and_it_comes_to_rest_inside_its_bounds()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        game.Open("Bag");
        game.Frames(3);
        var grid = SceneObject.Find("GameUI/Bag/Grid")!;
        var view = grid.GetComponent<ScrollView>()!;
        var content = view.Content!;
        var viewport = FrameFit.PixelsOf(view.ViewRect);
        var hidden = content.Rect.Height - view.ViewRect.Rect.Height;

        // Pressed on a cell low in the grid, moved up 300 pixels over six frames, let go.
        var x = viewport.X + viewport.Width / 2;
        var from = 720 - (viewport.Y + 80);
        WindowPointer.Drag(game, x, from, x, from - 300, steps: 6, release: false);

        var released = content.AnchoredPosition.Y;
        Assert.InRange(released, 200, 320);
        WindowPointer.Send(game, "mouseup", x, from - 300);
        Assert.True(view.Velocity.Y > 300, $"the grid leaves the finger at {view.Velocity.Y} units a second");

        game.Frames(20);
        var coasted = content.AnchoredPosition.Y;
        Assert.True(coasted > released + 100, $"the grid coasted from {released} to {coasted}");
        game.StepUntil(() => view.Velocity == Vector2.Zero, "the grid never came to rest", 20);
        var rest = content.AnchoredPosition.Y;
        Assert.InRange(rest, coasted, hidden);

        // At rest the cells in view are the rows the content shows.
        var row = (int)((rest - 4) / 152);
        var cells = UI.ListScene.InUse(grid.GetComponent<ScrollableAreaController>()!).Cast<LuaCell>().ToList();
        Assert.InRange(cells[0].DataIndex / 6, row - 1, row);
    }
}
