/*
 * Opens the tower over the lobby and moves its floor carousel by jumps and by a simulated drag,
 * then reads the title, status and climbers' list that follow from it. The list holds a window of
 * fifty climbers out of two thousand, so its start offset and visible ranks are checked together.
 * Input and scrolling take effect only as frames are stepped, so each change is followed by steps
 * before anything is read.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Host.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The tower headless: the floor carousel drives the climbers' list, which pages through two thousand.</summary>
public sealed class TowerTests
{
    private static SceneObject Part(string path) => SceneObject.Find("GameUI/Tower")!.Transform.Find(path)!.SceneObject;

    private static string Text(string path) => Part(path).GetComponent<Label>()!.Text;

    /// <summary>
    /// Sorted by height, topmost first, because child order need not match the order on screen;
    /// inactive cells are left out.
    /// </summary>
    private static List<string> Ranks(ScrollViewExtension list) =>
        [.. list.ScrollView!.Content!.Children.Where(c => c.SceneObject.ActiveSelf).OrderByDescending(c => ((RectTransform)c).AnchoredPosition.Y)
            .Select(c => c.Find("Rank")!.SceneObject.GetComponent<Label>()!.Text)];

    [Fact]
    public async Task The_floor_in_the_middle_chooses_the_climbers_shown_and_a_locked_floor_glides_back()
    {
        await using var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        game.Open("Tower", overlay: true);
        game.Runner.StepFrames(3);
        var floors = Part("Floors").GetComponent<SamsaraScrollable>()!;
        var leaders = Part("Leaders").GetComponent<ScrollViewExtension>()!;
        Assert.Equal("爬塔：第 30 层", Text("Title"));
        Assert.Equal(["#1", "#2", "#3", "#4"], Ranks(leaders));
        Assert.Equal(50, leaders.ItemCount);

        // Far down the list: its window moves with it, fifty climbers at a time.
        leaders.InternalScrollTo(1500);
        game.Runner.StepFrames(2);
        // The window of fifty starts 25 before the row scrolled to: 1500 - 25 = 1475. Rows count
        // from zero and ranks from one, so row 1500 shows #1501.
        Assert.Equal(1475, leaders.startOffset);
        Assert.Equal("#1501", Ranks(leaders)[0]);

        floors.SamsaraJumpToLevel(12);
        game.Runner.StepFrames(2);
        Assert.Equal("爬塔：第 12 层", Text("Title"));
        Assert.Equal("2000 名挑战者到达此层", Text("Status"));
        // Choosing another floor also takes the list back to its top.
        Assert.Equal(0, leaders.startOffset);
        Assert.Equal("#1", Ranks(leaders)[0]);

        // A drag toward the floors above the best reached says they are locked; let go on one, the carousel glides back.
        floors.SamsaraJumpToLevel(30);
        game.Runner.StepFrames(2);
        var input = (SimulatedInput)Engine.Runtime.Current.Input.Source;
        var centre = FrameFit.CentreOf(floors);
        input.PointerPosition = centre;
        input.MouseButtons = 1;
        game.Runner.Step();
        for (var i = 1; i <= 5; i++)
        {
            // Moves 60 further left each frame, 300 in all, with the button still held, since the
            // locked message is expected during the drag.
            input.PointerPosition = centre - new Vector2(60 * i, 0);
            game.Runner.Step();
        }

        Assert.Equal("第 30 层以上尚未解锁，先继续攀登吧", Text("Status"));
        input.MouseButtons = 0;
        game.Runner.StepFrames(60);
        // The cell index counts from zero, so floor 30 is cell 29.
        Assert.Equal(29, floors.LeftCellIndex);
        Assert.Equal("爬塔：第 30 层", Text("Title"));
    }
}
