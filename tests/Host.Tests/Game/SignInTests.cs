using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// The daily sign-in in a real window, a week into the month: today's day in the middle in gold,
/// the others smaller, dimmer and higher up the arc, ticks on the days claimed; a claim and a
/// drag that ends on another day.
/// </summary>
public sealed class SignInTests
{
    [Fact]
    public async Task The_carousel_centres_today_ticks_the_claimed_days_and_glides_to_the_day_a_drag_ends_on()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        Preferences.SetInt("game.signIn.claimed", 7);
        Preferences.SetString("game.signIn.lastDate", "2000-01-01");
        game.Open("SignIn", overlay: true);
        game.Frames(30);

        // Today's tile tints to gold as the carousel settles; a loaded machine gets there a few frames later.
        var today = Day(8);
        var yesterday = Day(7);
        var gold = Part(today, "Fore/Bg").GetComponent<Image>()!;
        var shot = game.Window.CaptureWindow();
        game.StepUntil(() => FrameFit.Distance(Middle(shot = game.Window.CaptureWindow(), gold), new Color32(0xf4, 0xc4, 0x5a, 0xff)) < 60, "today's tile never turned gold", 5);
        GameClient.SaveScreenshot(shot, "sample-game-signin-day8.png");
        var dim = Part(yesterday, "Fore/Bg").GetComponent<Image>()!;
        Assert.True(FrameFit.Distance(Middle(shot, dim), new Color32(0x3a, 0x46, 0x70, 0xff)) < 60, $"yesterday is drawn {Middle(shot, dim)}");
        Assert.True(yesterday.Transform.LocalScale.X < 0.85f);
        Assert.True(FrameFit.CentreOf(yesterday).Y > FrameFit.CentreOf(today).Y + 10, "the days beside today sit higher on the arc");
        Assert.True(Ticked(shot, yesterday), "a claimed day shows its tick");
        Assert.False(Ticked(shot, today), "today is not claimed yet");

        game.Lua("Facade.Instance():RetrieveMediator('SignInMediator'):Find('ClaimButton', Button):Press()");
        game.Frames(3);
        Assert.Equal(8, Preferences.GetInt("game.signIn.claimed"));
        Assert.True(Ticked(game.Window.CaptureWindow(), Day(8)), "the claimed day shows its tick");
        Assert.Equal(game.Lua("return Localization.GetString('signIn.comeBack', 8, 30)"), Part(SceneObject.Find("GameUI/SignIn")!, "Subtitle").GetComponent<Label>()!.Text);

        // Let go a day and a bit to the left: the carousel glides on to the day after.
        var centre = FrameFit.CentreOf(Day(8));
        WindowPointer.Drag(game, (int)centre.X, 720 - (int)centre.Y, (int)centre.X - 170, 720 - (int)centre.Y, steps: 5);
        var days = SceneObject.Find("GameUI/SignIn/Days")!.GetComponent<XianShuWenShiScrollable>()!;
        game.StepUntil(() => Math.Abs(days.getContentLocalPostion().X + 150 * 8) < 0.5f, $"the carousel rests at {days.getContentLocalPostion().X}", 5);
        Assert.Equal(9L, game.Lua("return Facade.Instance():RetrieveMediator('SignInMediator').day"));
    }

    private static LuaCell Day(int day) =>
        UI.ListScene.InUse(SceneObject.Find("GameUI/SignIn/Days")!.GetComponent<XianShuWenShiScrollable>()!).Cast<LuaCell>().Single(c => c.DataIndex == day - 1);

    private static SceneObject Part(Component cell, string path) => cell.Transform.Find(path)!.SceneObject;

    private static SceneObject Part(SceneObject screen, string path) => screen.Transform.Find(path)!.SceneObject;

    /// <summary>Just inside the left edge, halfway up: the colour of the day's face, clear of its texts and icon.</summary>
    private static Color32 Middle(Texture2D shot, Image image)
    {
        var rect = FrameFit.PixelsOf(image.RectTransform);
        return shot.GetPixel(rect.X + 8, rect.Y + (rect.Height / 2));
    }

    private static bool Ticked(Texture2D shot, LuaCell day)
    {
        var check = Part(day, "Fore/Check").GetComponent<Image>()!;
        var rect = FrameFit.PixelsOf(check.RectTransform);
        var green = 0;
        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x++)
            {
                var p = shot.GetPixel(x, y);
                green += p.G > p.R + 60 && p.G > p.B + 40 ? 1 : 0;
            }
        }

        return green > 20;
    }
}
