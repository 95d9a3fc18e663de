using System.Globalization;
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The gem maze in a real window: drawn in 3D under its page, and steered by real X input.</summary>
public sealed class MazeScreenTests
{
    private const string Maze = "Facade.Instance():RetrieveMediator('MazeMediator')";

    [Fact]
    public async Task The_maze_is_drawn_in_perspective_under_its_page_with_the_picked_gem_ringed()
    {
        await using var game = await OpenMaze(ownDisplay: false);

        // The chest stays shut: its coins fly at random and could cross a gem's sample point (the spill has its own test).
        game.Lua($"local m = {Maze} m.treasure.Spill = function() end m:Pan(Vector2.New(0, 40)) m.hit = SceneObject.Find('MazeWorld/Slots/Slot3') m.hitFrame = 1 m.tapFrame = 1 m:Pick()");
        game.StepUntil(() => true, "a frame");
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        Shots.Save(shot, "maze.png");

        var camera = Camera();
        var sky = shot.GetPixel(8, 200);
        Assert.True(FrameFit.Distance(sky, new Color32(0x1b, 0x23, 0x40, 255)) < 20, $"the sky shows round the maze, found {sky}");

        // A wall top (light stone) at the near left corner, the floor beside it, and the gem slots in their colours.
        var wallTop = Pixel(shot, camera, new Vector3(-4f, 0.7f, -4f));
        Assert.True(wallTop.R > 110 && wallTop.B > wallTop.R, $"the near wall's top is light stone, found {wallTop}");
        var floor = Pixel(shot, camera, new Vector3(1f, 0f, -1f));
        Assert.True(floor.G > floor.R && floor.G > floor.B, $"the floor is green, found {floor}");
        var ruby = Pixel(shot, camera, SlotTop("Slot3"));
        Assert.True(ruby.R > ruby.G + 60 && ruby.R > ruby.B + 40, $"the middle gem is a ruby, found {ruby}");
        var sapphire = Pixel(shot, camera, SlotTop("Slot4"));
        Assert.True(sapphire.B > sapphire.R + 60, $"the near left gem is a sapphire, found {sapphire}");
        var amethyst = Pixel(shot, camera, SlotTop("Slot5"));
        Assert.True(amethyst.R > amethyst.G + 40 && amethyst.B > amethyst.G + 60, $"the near right gem is an amethyst, found {amethyst}");

        // The picked slot's ring is lit; the page's own widgets are drawn over the maze.
        Assert.True(SceneObject.Find("MazeWorld/Slots/Slot3/Highlight")!.ActiveSelf);
        var ring = Pixel(shot, camera, SceneObject.Find("MazeWorld/Slots/Slot3")!.Transform.Position + new Vector3(0.45f, 0.02f, 0f));
        Assert.True(ring.R > 200 && ring.G > 180, $"the picked gem's ring glows, found {ring}");
        Assert.Contains("红宝石", Part("Picked/Label").GetComponent<Label>()!.Text);
        var back = FrameFit.PixelsOf(Part("BackButton").RectTransform!);
        Assert.True(FrameFit.Distance(shot.GetPixel(back.X + 8, back.Y + (back.Height / 2)), sky) > 60, "the back button is drawn over the sky");
    }

    [Fact]
    public async Task Dragging_pinching_and_tapping_in_the_window_reach_the_scripts_and_move_the_camera()
    {
        await using var game = await OpenMaze(ownDisplay: true);
        game.Record("MAZE3D_MAP_MOVE_FROM_HOST", "MAZE3D_MAP_ZOOM_FROM_HOST", "MAZE3D_DEAL_CLICK_FROM_HOST", "HOST_HIT_SCENE_OBJECT", "GAME_MAZE_PICKED");
        var camera = Camera();

        // A quick click on the far left gem: the tap and what it hit arrive a frame apart and still pick it.
        var amber = camera.WorldToScreenPoint(SlotTop("Slot1"));
        X(["mousemove", .. Screen((int)amber.X, 720 - (int)amber.Y)]);
        Frames(game, 2);
        X("click", "1");
        game.StepUntil(() => game.Recorded().Contains("GAME_MAZE_PICKED amber"), "the quick click did not pick the gem: " + string.Join(" | ", game.Recorded()));
        game.Lua("TEST_RECORD = {}");
        var start = camera.Transform.Position;

        // A slow drag to the right: the map follows, so the camera goes left.
        Drag(game, (640, 560), (840, 560));
        game.StepUntil(() => game.Recorded().Any(r => r.StartsWith("MAZE3D_MAP_MOVE", StringComparison.Ordinal)), "no pan arrived: " + string.Join(" | ", game.Recorded()));
        game.StepUntil(() => camera.Transform.Position.X < start.X - 0.5f, $"the camera did not pan: {camera.Transform.Position}");
        Assert.DoesNotContain(game.Recorded(), r => r.StartsWith("GAME_MAZE_PICKED", StringComparison.Ordinal));

        // Ctrl and the wheel turned up: two fingers spreading, so the camera comes closer.
        var before = Vector3.Distance(camera.Transform.Position, Vector3.Zero);
        X(["mousemove", .. Screen(640, 360)]);
        X("keydown", "ctrl");
        for (var i = 0; i < 3; i++)
        {
            X("click", "4");
            Frames(game, 3);
        }

        X("keyup", "ctrl");
        game.StepUntil(() => game.Recorded().Contains("MAZE3D_MAP_ZOOM_FROM_HOST false"), "no zoom arrived: " + string.Join(" | ", game.Recorded()));
        game.StepUntil(() => Vector3.Distance(camera.Transform.Position, Vector3.Zero) < before - 0.5f, "the camera did not come closer");

        // A tap (a press held a moment) on the middle gem picks it.
        var gem = camera.WorldToScreenPoint(SlotTop("Slot3"));
        var (tapX, tapY) = ((int)gem.X, 720 - (int)gem.Y);
        X(["mousemove", .. Screen(tapX, tapY)]);
        Frames(game, 2);
        X("mousedown", "1");
        Frames(game, 3);
        X("mouseup", "1");
        game.StepUntil(() => game.Recorded().Contains("GAME_MAZE_PICKED ruby"), "the tap did not pick the gem: " + string.Join(" | ", game.Recorded()));
        Assert.Contains($"MAZE3D_DEAL_CLICK_FROM_HOST <{tapX}, {720 - tapY}, 0>", game.Recorded());
        Assert.Contains("HOST_HIT_SCENE_OBJECT Slot3 (SceneObject)", game.Recorded());

        // A drag that starts on the zoom button moves nothing.
        game.Lua("TEST_RECORD = {}");
        var moved = camera.Transform.Position;
        var zoom = FrameFit.CentreOf(Part("ZoomInButton").RectTransform!);
        Drag(game, ((int)zoom.X, 720 - (int)zoom.Y), ((int)zoom.X - 300, 720 - (int)zoom.Y - 200));
        Frames(game, 10);
        Assert.DoesNotContain(game.Recorded(), r => r.StartsWith("MAZE3D", StringComparison.Ordinal));
        Assert.Equal(moved, camera.Transform.Position);
    }

    [Fact]
    public async Task A_picked_gem_spills_coins_that_bounce_land_and_fly_into_the_counter_with_a_clink()
    {
        await using var game = await OpenMaze(ownDisplay: false);
        game.Lua("Preferences.SetInt('game.maze.coins', 0)");
        game.Lua($"local m = {Maze} m.treasure.purse = 0 m.hit = SceneObject.Find('MazeWorld/Slots/Slot2') m.hitFrame = 1 m.tapFrame = 1 m:Pick()");

        // The coins fly out of the chest and come down onto the floor under the physics.
        game.StepUntil(() => SceneObject.Find("TreasureWorld") is not null, "the treasure did not load");
        game.StepUntil(() => Coins().Count == 6, "the chest spilled no coins");
        var highest = Coins().Max(c => c.Transform.Position.Y);
        game.StepUntil(() => Coins().Any(c => c.Transform.Position.Y > highest + 1f), "the coins were not thrown up");
        game.StepUntil(() => Flying().Count > 0, "no coin landed and flew", 10);
        var shot = game.Window.CaptureWindow();
        Shots.Save(shot, "treasure-coins.png");

        var camera = SceneObject.Find("TreasureWorld/TreasureCamera")!.GetComponent<Camera>()!;
        var flying = Flying()[0];
        var p = camera.WorldToScreenPoint(flying.Transform.Position);
        var gold = shot.GetPixel((int)p.X, (int)p.Y);
        Assert.True(gold.R > 170 && gold.G > 110 && gold.B < 120, $"a coin in flight is drawn gold, found {gold}");
        var chest = camera.WorldToScreenPoint(SceneObject.Find("TreasureWorld/Chest")!.Transform.Position + new Vector3(-0.6f, -0.3f, 0f));
        var wood = shot.GetPixel((int)chest.X, (int)chest.Y);
        Assert.True(wood.R > wood.G + 30 && wood.G > wood.B, $"the chest is drawn in wood, found {wood}");

        // Every coin reaches the purse, each with its clink.
        game.StepUntil(() => Coins().Count == 0, "the coins did not all reach the counter", 15);
        Assert.Equal("6", Part("Coins/Count").GetComponent<Label>()!.Text);
        Assert.Equal(6, Engine.Services.Preferences.GetInt("game.maze.coins"));
        Assert.False(SceneObject.Find("TreasureWorld")!.Transform.Find("Chest")!.SceneObject.ActiveSelf);
    }

    private static List<SceneObject> Coins() =>
        [.. SceneObject.Find("TreasureWorld")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.Name.StartsWith("Coin", StringComparison.Ordinal) && o.ActiveSelf)];

    /// <summary>Coins taken out of the physics for their flight to the counter.</summary>
    private static List<SceneObject> Flying() =>
        [.. Coins().Where(c => c.GetComponent<Engine.Physics.Rigidbody2D>()!.BodyType == Engine.Physics.RigidbodyType2D.Kinematic)];

    private static async Task<GameClient> OpenMaze(bool ownDisplay)
    {
        var game = await GameClient.StartAsync(window: (1280, 720), ownDisplay: ownDisplay);
        try
        {
            game.UseScriptedSdk();
            game.WalkIntoLobby("Ann");
            game.Lua("Facade.Instance():RetrieveMediator('LobbyMediator'):Find('MazeButton', Button):Press()");
            game.StepUntilLua($"Facade.Instance():HasMediator('MazeMediator') and {Maze}.camera ~= nil");
            game.StepUntil(() => true, "a frame");
            return game;
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    private static Camera Camera() => SceneObject.Find("MazeWorld/MazeCamera")!.GetComponent<Camera>()!;

    private static SceneObject Part(string path) => SceneObject.Find("GameUI/Maze")!.Transform.Find(path)!.SceneObject;

    /// <summary>A point on the gem of a slot.</summary>
    private static Vector3 SlotTop(string slot) => SceneObject.Find("MazeWorld/Slots/" + slot)!.Transform.Position + new Vector3(0f, 0.3f, 0f);

    private static Color32 Pixel(Texture2D shot, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>Presses, moves in steps a few frames apart (so each frame sees one move) and releases.</summary>
    private static void Drag(GameClient game, (int X, int Y) from, (int X, int Y) to)
    {
        X(["mousemove", .. Screen(from.X, from.Y)]);
        Frames(game, 2);
        X("mousedown", "1");
        Frames(game, 2);
        for (var i = 1; i <= 10; i++)
        {
            X(["mousemove", .. Screen(from.X + ((to.X - from.X) * i / 10), from.Y + ((to.Y - from.Y) * i / 10))]);
            Frames(game, 2);
        }

        X("mouseup", "1");
        Frames(game, 3);
    }

    private static void X(params string[] arguments) => XInput.Run(arguments);

    private static void Frames(GameClient game, int count)
    {
        var seen = 0;
        game.StepUntil(() => ++seen > count, "frames");
    }

    private static string[] Screen(int x, int y)
    {
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        return [((int)origin.X + x).ToString(CultureInfo.InvariantCulture), ((int)origin.Y + y).ToString(CultureInfo.InvariantCulture)];
    }
}
