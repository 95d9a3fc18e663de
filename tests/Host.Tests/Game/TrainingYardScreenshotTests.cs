/*
 * Checks the lobby's two skeleton figures by the pixels of window captures. Points on a skeleton
 * are turned into capture pixels through Screen, and small areas around them are then counted by
 * colour or averaged for brightness. The first test waits for the partner's red tint and captures
 * it together with the spark. The second captures the lobby once as a reference, then opens each
 * dialog in turn and compares how much brightness a face and a patch of the lobby keep.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Skeletal;
using Engine.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// The lobby's training yard in a real window: the hero strikes (what a tap does, which the headless
/// tests make through the event system), and the partner flashes red under the spark; a dialog
/// opened over the lobby shades the figures like everything else under it.
/// </summary>
public sealed class TrainingYardScreenshotTests
{
    [Fact]
    public async Task The_hero_strikes_and_the_partner_flashes_red_under_the_spark()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        game.StepUntil(() => true, "a frame");
        var partner = Figure("Partner");

        // A strike that does not start fails here rather than as a timeout further down.
        Assert.Equal(true, game.Lua("return Facade.Instance():RetrieveMediator('LobbyMediator').hero:Attack()"));
        // Waits on the head slot's own tint, whose green falls as it reddens, so the capture does
        // not depend on how many frames the blow takes to land.
        game.StepUntil(() => partner.Skeleton!.FindSlot("head")!.Color.G < 0.7f, "the partner did not flash red", 5);
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, "sample-game-training-yard.png"), shot.EncodeToPng());

        // The partner's face, red instead of its skin tone; the spark, bright and warm, between the two.
        var face = Screen(partner, partner.Skeleton!.FindBone("head")!.LocalToWorld(new Vector2(22, 0)));
        // Radius 5 covers 11 by 11 = 121 pixels, so about a quarter of them must be clearly red.
        Assert.True(Count(shot, face, 5, p => p.R > p.G + 90) > 30, "the partner's face is tinted red");
        var spark = SceneObject.Find("GameUI/Lobby")!.Transform.Find("TrainingYard/Spark")!.GetComponent<SkeletonImage>()!;
        Assert.True(spark.IsActiveAndEnabled);
        var middle = Screen(spark, Vector2.Zero);
        // Radius 8 covers 17 by 17 = 289 pixels around the spark skeleton's origin.
        Assert.True(Count(shot, middle, 8, p => p.R > 200 && p.G > 160) > 40, "the spark is drawn between the figures");
    }

    [Fact]
    public async Task A_dialog_over_the_lobby_dims_the_figures_as_much_as_the_lobby_around_them()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        var hero = Figure("Hero");
        var partner = Figure("Partner");

        // Held still, the figures are at the same pixels in every capture.
        hero.TimeScale = 0f;
        partner.TimeScale = 0f;
        StepFrames(game, 3);
        var lobby = game.Window.CaptureWindow();
        var button = FrameFit.PixelsOf((RectTransform)SceneObject.Find("GameUI/Lobby")!.Transform.Find("NoticeButton")!);
        // A patch 16 wide and 12 high, just inside the button's left edge and centred on its
        // height: for a button at (100, 200) that is 40 high, it starts at (104, 214).
        var beside = new RectInt(button.X + 4, button.Y + (button.Height / 2) - 6, 16, 12);
        foreach (var dialog in new[] { "Settings", "Shop" })
        {
            game.Lua($"Facade.Instance():OpenOverlay('{dialog}')");
            game.StepUntilLua($"Facade.Instance():HasMediator('{dialog}Mediator')");

            // The shade comes with the overlay's backdrop, which a loaded machine may show a few frames later.
            var around = 1f;
            // The predicate stores the latest ratio while it waits. Falling below 0.7 shows only
            // that the shade has arrived, so the ratio is measured again after three more frames,
            // from the same capture as the faces.
            game.StepUntil(() => (around = Brightness(game.Window.CaptureWindow(), beside) / Brightness(lobby, beside)) < 0.7f, $"the {dialog} dialog's shade never dimmed the lobby below 0.7 of its brightness");
            StepFrames(game, 3);
            var shaded = game.Window.CaptureWindow();
            around = Brightness(shaded, beside) / Brightness(lobby, beside);
            foreach (var figure in new[] { hero, partner })
            {
                var face = Face(figure);
                var dimmed = Brightness(shaded, face) / Brightness(lobby, face);
                // If the lobby patch keeps 0.40 of its brightness, a face must keep between 0.35
                // and 0.45; a figure drawn above the shade would stay near 1.00.
                Assert.True(Math.Abs(dimmed - around) < 0.05f, $"under the {dialog} dialog {figure.Name}'s face keeps {dimmed:0.00} of its brightness, the lobby beside it {around:0.00}");
            }

            game.Lua($"Facade.Instance():CloseScreen('{dialog}')");
            // The dialog must be gone before the next one opens, or two shades could add up
            // against the single reference capture.
            game.StepUntilLua($"not Facade.Instance():HasMediator('{dialog}Mediator')");
        }
    }

    private static void StepFrames(GameClient game, int count)
    {
        var frames = 0;
        // The condition is false for the first count checks and true on the next: with 3, the
        // counter reads 1, 2, 3 and then 4.
        game.StepUntil(() => ++frames > count, $"{count} frames");
    }

    /// <summary>
    /// A 9 by 9 square centred on the face: a centre at (100, 50) gives x 96 to 104 and y 46 to 54.
    /// </summary>
    private static RectInt Face(SkeletonImage figure)
    {
        var centre = Screen(figure, figure.Skeleton!.FindBone("head")!.LocalToWorld(new Vector2(22, 0)));
        return new RectInt(centre.X - 4, centre.Y - 4, 9, 9);
    }

    /// <summary>
    /// Mean of red, green and blue added together, so 0 to 765 per pixel. Callers use only ratios
    /// of two captures, in which that scale cancels out. The area must not be empty, as its size is
    /// the divisor.
    /// </summary>
    private static float Brightness(Texture2D shot, RectInt area)
    {
        var sum = 0;
        for (var y = area.Y; y < area.YMax; y++)
        {
            for (var x = area.X; x < area.XMax; x++)
            {
                var p = shot.GetPixel(x, y);
                sum += p.R + p.G + p.B;
            }
        }

        return sum / (float)(area.Width * area.Height);
    }

    private static SkeletonImage Figure(string name) =>
        SceneObject.Find("GameUI/Lobby")!.Transform.Find("TrainingYard/" + name)!.GetComponent<SkeletonImage>()!;

    /// <summary>
    /// Takes a point in the skeleton's own space, so a point on a bone goes through LocalToWorld
    /// first. The casts drop the fraction to give a whole pixel.
    /// </summary>
    private static Vector2Int Screen(SkeletonImage image, Vector2 skeletonPoint)
    {
        var p = FrameFit.PixelOf(image.Transform, new Vector3(skeletonPoint, 0));
        return new Vector2Int((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Looks at a square, not a circle, with both edges included, so a radius r covers 2r + 1
    /// pixels each way.
    /// </summary>
    private static int Count(Texture2D shot, Vector2Int at, int radius, Func<Color32, bool> matches)
    {
        var count = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                count += matches(shot.GetPixel(at.X + dx, at.Y + dy)) ? 1 : 0;
            }
        }

        return count;
    }

    private readonly record struct Vector2Int(int X, int Y);
}
