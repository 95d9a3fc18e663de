using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Skeletal;

namespace Host.Tests.Game;

/// <summary>
/// The lobby's training yard in a real window: the hero strikes (what a tap does, which the headless
/// tests make through the event system), and the partner flashes red under the spark.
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

        Assert.Equal(true, game.Lua("return Facade.Instance():RetrieveMediator('LobbyMediator').hero:Attack()"));
        game.StepUntil(() => partner.Skeleton!.FindSlot("head")!.Color.G < 0.7f, "the partner did not flash red", 5);
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, "sample-game-training-yard.png"), shot.EncodeToPng());

        // The partner's face, red instead of its skin tone; the spark, bright and warm, between the two.
        var face = Screen(partner, partner.Skeleton!.FindBone("head")!.LocalToWorld(new Vector2(22, 0)));
        Assert.True(Count(shot, face, 5, p => p.R > p.G + 90) > 30, "the partner's face is tinted red");
        var spark = SceneObject.Find("GameUI/Lobby")!.Transform.Find("TrainingYard/Spark")!.GetComponent<SkeletonImage>()!;
        Assert.True(spark.IsActiveAndEnabled);
        var middle = Screen(spark, Vector2.Zero);
        Assert.True(Count(shot, middle, 8, p => p.R > 200 && p.G > 160) > 40, "the spark is drawn between the figures");
    }

    private static SkeletonImage Figure(string name) =>
        SceneObject.Find("GameUI/Lobby")!.Transform.Find("TrainingYard/" + name)!.GetComponent<SkeletonImage>()!;

    private static Vector2Int Screen(SkeletonImage image, Vector2 skeletonPoint)
    {
        var p = FrameFit.PixelOf(image.Transform, new Vector3(skeletonPoint, 0));
        return new Vector2Int((int)p.X, (int)p.Y);
    }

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
