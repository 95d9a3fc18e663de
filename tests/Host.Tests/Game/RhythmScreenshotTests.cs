/*
 * Plays the rhythm game in a real window with a scripted Lua player, then checks the score board,
 * the stored best score and the pixels of a captured frame. AutoPlay has to be registered before
 * the page opens, because it plays by answering the RHYTHM_WINDOW notifications. One test stops in
 * the middle of a piece and the other plays a piece to its result. Positions come from the live
 * scene through Board and Part, and are compared with the captured image, so no frame may be
 * stepped between the capture and those lookups.
 */
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Audio;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The rhythm screen mid-piece in a real window on a virtual display, played with perfect timing.</summary>
public sealed class RhythmScreenshotTests
{
    private const string Facade = "Facade.Instance()";

    [Fact]
    public async Task Notes_fall_in_their_lanes_while_the_score_and_the_combo_count_the_hits()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        AutoPlay(game);
        game.Lua($"{Facade}:RetrieveMediator('LobbyMediator'):Find('RhythmButton', Button):Press()");
        // The mediator can be registered before its player exists, so both are waited for.
        game.StepUntilLua($"{Facade}:HasMediator('RhythmMediator') and {Facade}:RetrieveMediator('RhythmMediator').player ~= nil");

        // Well into the piece: a long combo, notes falling and a held note running into the line.
        game.StepUntil(() => Board().doubleHit >= 5 && FallingNotes().Count >= 2 && FallingHolds() > 0, "the piece did not get going", 30);
        // A condition that is true at once is used to step a frame, so that the capture shows the
        // state just waited for.
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        Save(shot, "rhythm-screen.png");

        var board = Board();
        // Holds only while the combo is unbroken and each hit scores the same. The other test's 20
        // hits for 1000 points give 50 a hit, so a combo of 5 means 250.
        Assert.Equal(board.doubleHit * ActMusicManager.TypeSocreShang, board.score);
        Assert.Equal(board.score.ToString(), board.txtScore!.Text);
        Assert.True(board.goDoubelHit!.ActiveSelf);
        Assert.True(FrameFit.Ink(shot, Inset(board.txtScore.RectTransform!), Background(shot, board.txtScore.RectTransform!)) > 150, "the score is drawn");

        // Every falling note is drawn in its lane's colour, where the scene puts it.
        var lanes = Enumerable.Range(1, 5).Select(i => Part($"Stage/Lane{i}").GetComponent<Image>()!.Color).ToArray();
        // Colour and place check each other: the note's pixel picks the lane, and the note's
        // centre must then lie between that lane's edges.
        foreach (var note in FallingNotes())
        {
            var rect = FrameFit.PixelsOf(note.RectTransform!);
            var pixel = shot.GetPixel(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
            // MinBy picks a lane however poor the match, so the limit of 90 below is what rejects
            // a wrong colour.
            var lane = lanes.MinBy(c => Distance(c, pixel))!;
            var x = FrameFit.CentreOf(note).X;
            // The array counts from 0 and the scene's lanes from 1, so index 2 is Lane3.
            var laneRect = FrameFit.PixelsOf(Part($"Stage/Lane{Array.IndexOf(lanes, lane) + 1}").RectTransform!);
            Assert.True(Distance(lane, pixel) < 90, $"a note is drawn in its lane's colour {lane}, found {pixel}");
            Assert.InRange(x, laneRect.X, laneRect.X + laneRect.Width);
        }

        // The hit line is bright across the stage, the pads below it in their lanes' colours.
        var line = FrameFit.PixelsOf(Part("Stage/HitLine").RectTransform!);
        // Samples a third of the way along the line. The three channels can add up to 765, so more
        // than 560 needs a bright pixel.
        var hit = shot.GetPixel(line.X + (line.Width / 3), line.Y + (line.Height / 2));
        Assert.True(hit.R + hit.G + hit.B > 560, $"the hit line is bright, found {hit}");
        var pad = FrameFit.PixelsOf(Part("Stage/Pad3").RectTransform!);
        var green = shot.GetPixel(pad.X + 8, pad.Y + (pad.Height / 2));
        Assert.True(green.G > green.R + 30 && green.G > green.B + 10, $"the third pad is green, found {green}");
    }

    [Fact]
    public async Task The_result_at_the_end_shows_the_full_score_and_its_rank()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        AutoPlay(game);
        // Lua's require returns the same cached module table, so the piece set here is seen when
        // the page opens; setting it afterwards could be too late.
        game.Lua("require('Game.Mediator.RhythmMediator').piece = 2");
        game.Lua($"{Facade}:ShowPage('Rhythm')");
        // The page may not exist on the first steps, so the pattern treats a missing page as not
        // finished yet.
        game.StepUntil(() => SceneObject.Find("GameUI/Rhythm") is { } page && page.Transform.Find("Result")!.SceneObject.ActiveSelf, "the piece did not end", 40);
        game.StepUntil(() => true, "a frame");
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        Save(shot, "rhythm-result.png");

        var board = Board();
        // Full marks take 20 scoring hits at 50 each, which gives the 1000 shown in the result and
        // stored as the best for song2.
        Assert.Equal(20 * ActMusicManager.TypeSocreShang, board.score);
        Assert.Equal("S", Part("Result/Rank").GetComponent<Label>()!.Text);
        Assert.Equal("1000 / 1000", Part("Result/ResultScore").GetComponent<Label>()!.Text);
        var rank = Part("Result/Rank").RectTransform!;
        Assert.True(FrameFit.Ink(shot, Inset(rank), Background(shot, rank)) > 800, "the rank is drawn");
        Assert.Equal(1000, Engine.Services.Preferences.GetInt("game.rhythm.best.song2"));
    }

    /// <summary>A script player that presses each lane as its perfect window opens and lets go at the note's end.</summary>
    private static void AutoPlay(GameClient game) =>
        game.Lua("""
            local Class = require("Game.Core.Class")
            local Mediator = require("Game.Core.Mediator")
            local N = require("Game.Notifications")
            local Player = Class(Mediator)
            function Player:ListNotificationInterests() return { N.RHYTHM_WINDOW } end
            function Player:HandleNotification(name, lane, kind)
              local rhythm = self.facade:RetrieveMediator("RhythmMediator")
              if kind == AMP_Type.ClickShang or kind == AMP_Type.LongPressShang then rhythm:Press(lane)
              elseif kind == AMP_Type.End then rhythm:Release(lane) end
            end
            Facade.Instance():RegisterMediator(Player.New("AutoPlayer", nil))
            """);

    /// <summary>
    /// Looked up afresh on each call, and usable only once the rhythm page is open, since a missing
    /// page throws.
    /// </summary>
    private static ActMusicManager Board() => SceneObject.Find("GameUI/Rhythm")!.GetComponent<ActMusicManager>()!;

    private static SceneObject Part(string path) => SceneObject.Find("GameUI/Rhythm")!.Transform.Find(path)!.SceneObject;

    /// <summary>Note heads above the hit line.</summary>
    private static List<Image> FallingNotes()
    {
        // Y grows upwards and is a rectangle's lower edge. With the line at 100, a note at 121
        // counts and one at 120 does not, which leaves out notes already reaching the line.
        var line = FrameFit.PixelsOf(Part("Stage/HitLine").RectTransform!).Y;
        return [.. Part("Stage/Notes").GetComponentsInChildren<Image>().Where(i => i.Name == "Note" && FrameFit.PixelsOf(i.RectTransform!).Y > line + 20)];
    }

    /// <summary>Held notes come down to the lower half of the stage with a good length of body still to run.</summary>
    private static int FallingHolds()
    {
        // The first test compares screen pixels, the second the body's own SizeDelta, so 120 is in
        // layout units and does not follow the window's size.
        var middle = FrameFit.CentreOf(Part("Stage").RectTransform!).Y;
        return Part("Stage/Notes").GetComponentsInChildren<Image>().Count(i => i.Name == "Hold" && FrameFit.PixelsOf(i.RectTransform!).Y < middle && i.RectTransform!.SizeDelta.Y > 120);
    }

    /// <summary>
    /// Trims 4 pixels from each side to keep the box's edges out of the ink count: 100 by 40
    /// becomes 92 by 32.
    /// </summary>
    private static RectInt Inset(RectTransform rect)
    {
        var pixels = FrameFit.PixelsOf(rect);
        return new RectInt(pixels.X + 4, pixels.Y + 4, pixels.Width - 8, pixels.Height - 8);
    }

    /// <summary>
    /// Samples 2 pixels in from the lower left corner, inside the border that Inset trims, so the
    /// reference colour comes from outside the counted area.
    /// </summary>
    private static Color32 Background(Texture2D shot, RectTransform rect)
    {
        var pixels = FrameFit.PixelsOf(rect);
        return shot.GetPixel(pixels.X + 2, pixels.Y + 2);
    }

    /// <summary>
    /// Lane colours run from 0 to 1 and are scaled to bytes, the cast dropping the fraction: 0.5
    /// gives 127. Alpha is set to 255 whatever the lane's own is.
    /// </summary>
    private static int Distance(Color lane, Color32 pixel) => FrameFit.Distance(new Color32((byte)(lane.R * 255), (byte)(lane.G * 255), (byte)(lane.B * 255), 255), pixel);

    /// <summary>
    /// Creates the folder if needed and overwrites an earlier capture of the same name.
    /// </summary>
    private static void Save(Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
    }
}
