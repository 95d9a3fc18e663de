/*
 * Opens the sample game's bag and checks that a small pool of cells keeps showing the right items
 * through jumps, filters, taps, drags and a resize. Each test starts with OpenBag, acts through
 * Lua calls or simulated pointer input, steps frames so the grid can catch up, and then reads the
 * scene. The lookup helpers search the current scene on each call, so they work only while a
 * client has the bag open. Positions differ by one between the two sides: DataIndex counts from 0,
 * the Lua items table from 1.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The bag of the sample game, headless: ten thousand items on a fixed pool of cells.</summary>
public sealed class BagTests
{
    private const string Bag = "Facade.Instance():RetrieveMediator('BagMediator')";

    /// <summary>
    /// The caller owns the returned client and disposes it with await using. The frames stepped
    /// after opening let the grid fill its cells before a test reads them.
    /// </summary>
    private static async Task<GameClient> OpenBag()
    {
        var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        game.Open("Bag");
        game.Runner.StepFrames(2);
        return game;
    }

    private static ScrollableAreaController Grid => Part("Grid").GetComponent<ScrollableAreaController>()!;

    private static SceneObject Part(string path) => SceneObject.Find("GameUI/Bag")!.Transform.Find(path)!.SceneObject;

    private static string Text(string path) => Part(path).GetComponent<Label>()!.Text;

    /// <summary>
    /// The tests index this list by position and rely on its order: the first entry is the first
    /// cell in view, and just after opening, position equals DataIndex.
    /// </summary>
    private static List<LuaCell> Cells() => [.. UI.ListScene.InUse(Grid).Cast<LuaCell>()];

    private static string NameIn(LuaCell cell) => cell.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!.Text;

    [Fact]
    public async Task Ten_thousand_items_scroll_through_a_fixed_pool_filtered_and_sorted_by_the_tabs()
    {
        await using var game = await OpenBag();
        var grid = Grid;
        var content = Part("Grid/Viewport/Content").Transform;
        var pool = grid.GetPoolSize();

        // 840 units across at 1280 x 720: six columns; seven rows of cells for four in view.
        Assert.Equal(42, pool);
        Assert.Equal("共 10000 件", Text("Count"));
        Assert.Equal(Enumerable.Range(0, pool), Cells().Select(c => c.DataIndex));
        // Position 7 holds DataIndex 7, which is entry 8 of the one-based Lua table.
        Assert.Equal(game.Lua($"return {Bag}.items[8].name"), NameIn(Cells()[7]));

        // The jumps go to the middle, the last item, back to the first and far down again, so
        // cells are rebound in both directions and at both ends.
        foreach (var index in new[] { 4321, 9999, 0, 7777 })
        {
            game.Lua($"{Bag}:JumpTo({index})");
            game.Runner.StepFrames(2);
            // Single fails when no cell shows the item and also when two cells claim it.
            var cell = Assert.Single(Cells(), c => c.DataIndex == index);
            Assert.Equal(game.Lua($"return {Bag}.items[{index + 1}].name"), NameIn(cell));
            // The child count still equals the pool size, so the jump neither created cells nor
            // lost any.
            Assert.Equal(pool, content.ChildCount);
        }

        // The weapons, by name: every cell shows a weapon, in order.
        game.Lua($"{Bag}:ShowKind(2) {Bag}:ShowSort(2)");
        game.Runner.StepFrames(2);
        // The Lua count arrives boxed as a long; unboxing it to int would throw.
        var weapons = (long)game.Lua($"return #{Bag}.items")!;
        Assert.InRange(weapons, 2000, 3000);
        Assert.Equal($"共 {weapons} 件", Text("Count"));
        // Inactive cells are left out, since their labels say nothing about the filtered list.
        var names = Cells().Where(c => c.SceneObject.ActiveSelf).Select(NameIn).ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        // The cells cover at most 42 items, so the kind is checked over the whole filtered list in
        // Lua. The loop sits in a function called on the spot, which turns it into a single
        // expression.
        Assert.True(game.LuaTrue($"(function() for _, item in ipairs({Bag}.items) do if item.kind ~= 2 then return false end end return true end)()"));
        Assert.Equal(pool, content.ChildCount);
    }

    [Fact]
    public async Task A_tapped_cell_is_chosen_and_its_pages_show_it()
    {
        await using var game = await OpenBag();
        // With six columns, position 9 is the fourth cell of the second row (9 / 6 = 1, 9 % 6 =
        // 3), so the tap lands away from the first cell.
        var cell = Cells()[9];
        ((SimulatedInput)Engine.Runtime.Current.Input.Source).Click(FrameFit.CentreOf(cell));
        game.Runner.StepFrames(2);

        Assert.Equal(NameIn(cell), Text("Detail/Pager/Content/Page1/Name"));
        Assert.True(cell.Transform.Find("Selected")!.SceneObject.ActiveSelf);
        Assert.False(Cells()[0].Transform.Find("Selected")!.SceneObject.ActiveSelf);
        Assert.StartsWith("物品编号 ", Text("Detail/Pager/Content/Page1/Number"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Drags_on_the_pages_turn_them_sideways_and_scroll_the_grid_up_and_down()
    {
        await using var game = await OpenBag();
        var input = (SimulatedInput)Engine.Runtime.Current.Input.Source;
        var pager = Part("Detail/Pager").GetComponent<ScrollViewSnap>()!;
        var grid = Part("Grid/Viewport/Content").RectTransform!;
        var centre = FrameFit.CentreOf(pager);

        // Presses at the pager's centre, moves in six equal steps and lets go. The press gets a
        // frame of its own, so the movement starts from a known point, and the 30 frames after the
        // release let the page turn or the scroll play out. For (-160, 10) each step moves about
        // 27 pixels left and under 2 up.
        void Drag(Vector2 by)
        {
            input.PointerPosition = centre;
            input.MouseButtons = 1;
            game.Runner.Step();
            for (var i = 1; i <= 6; i++)
            {
                // Dividing by 6f keeps the fraction; integer division would hold the pointer still
                // until the last step.
                input.PointerPosition = centre + by * (i / 6f);
                game.Runner.Step();
            }

            input.MouseButtons = 0;
            game.Runner.StepFrames(30);
        }

        // A mostly sideways drag must turn the page and leave the grid exactly at 0, despite its
        // 10 pixels of upward drift.
        Drag(new Vector2(-160, 10));
        Assert.Equal(2, pager.GetCurIndex());
        Assert.Equal(0f, grid.AnchoredPosition.Y);
        var lit = Part("Detail/Dot2").GetComponent<Image>()!.Color;
        Assert.True(lit.R > Part("Detail/Dot1").GetComponent<Image>()!.Color.R + 0.3f, "the second page's dot is lit");

        // A mostly vertical drag that starts on the same pager must move the grid instead and keep
        // page 2.
        Drag(new Vector2(8, 220));
        Assert.Equal(2, pager.GetCurIndex());
        Assert.True(grid.AnchoredPosition.Y > 220, $"the grid moved to {grid.AnchoredPosition.Y}");
    }

    [Fact]
    public async Task A_wider_window_gives_the_grid_more_columns_with_the_same_items_in_view()
    {
        await using var game = await OpenBag();
        // 600 is a multiple of six, so it starts a row and becomes the first cell in use.
        game.Lua($"{Bag}:JumpTo(600)");
        game.Runner.StepFrames(2);
        Assert.Equal(600, Cells()[0].DataIndex);

        Engine.Runtime.Current.Screen.ReportSize(1920, 720);
        game.Runner.StepFrames(2);
        // The bag's scripts learn of the new size through this notification, sent once the engine
        // has stepped with it. The wait then ends at 77 cells, eleven columns by seven rows.
        game.Lua("Facade.Instance():Notify('CMD_SCREEN_SIZE_CHANGE')");
        game.StepUntil(() => Grid.GetPoolSize() == 77, $"the pool holds {Grid.GetPoolSize()} cells");
        game.Runner.StepFrames(2);

        // 1480 units across: eleven columns; item 600 is in the first row in view.
        var first = Cells()[0].DataIndex;
        // Integer division finds the start of the row: 600 / 11 = 54 and 54 * 11 = 594, so item
        // 600 is now the seventh cell of its row.
        Assert.Equal(600 / 11 * 11, first);
        Assert.Equal(77, Part("Grid/Viewport/Content").Transform.ChildCount);
        Assert.Equal(game.Lua($"return {Bag}.items[601].name"), NameIn(Assert.Single(Cells(), c => c.DataIndex == 600)));
    }
}
