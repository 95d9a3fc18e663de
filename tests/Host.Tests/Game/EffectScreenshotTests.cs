using System.Numerics;
using Engine.Lines;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Scene;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// The sample game's effects in a real window, as a player meets them: the trail after the pointer
/// on the login screen, the constellation behind the server list, the lobby's motes kept inside the
/// chat panel and under a dialog opened over it, the burst of a payment and the screenshot button.
/// </summary>
public sealed class EffectScreenshotTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Facade = "Facade.Instance()";

    [Fact]
    public async Task The_effects_show_where_the_screens_put_them_and_in_their_order()
    {
        await using var game = await GameClient.StartAsync(window: (Width, Height));
        game.UseScriptedSdk();
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");

        AssertPointerTrail(game);

        game.Lua($"{Facade}:RetrieveMediator('LoginMediator'):Login()");
        game.StepUntilLua($"{Facade}:HasMediator('ServerListMediator')");
        AssertConstellation(game);

        game.Lua($"{Facade}:RetrieveMediator('ServerListMediator'):ChooseServer(1)");
        game.StepUntilLua($"{Facade}:HasMediator('RoleCreateMediator')");
        game.Lua($"{Facade}:RetrieveMediator('RoleCreateMediator'):CreateRole('Ann', 1)");
        game.StepUntilLua($"{Facade}:HasMediator('LobbyMediator')");
        AssertMotesInsideThePanelAndUnderTheDialog(game);
        AssertPaymentBurst(game);
    }

    private static void AssertPointerTrail(GameClient game)
    {
        // The pointer sweeps across the screen a step a frame (frame pixels, from the bottom-left).
        var simulated = new Engine.Input.SimulatedInput();
        Engine.Runtime.Current.Input.Source = simulated;
        Vector2 pointer = default;
        for (var i = 0; i <= 12; i++)
        {
            pointer = new Vector2(300 + (i * 40), 400 + (MathF.Sin(i * 0.5f) * 60));
            simulated.PointerPosition = pointer;
            game.StepUntil(() => true, "a frame");
        }

        var trail = SceneObject.Find("GameUI/Login")!.Transform.Find("PointerTrail")!.SceneObject.GetComponent<TrailRenderer>()!;
        Assert.True(trail.PositionCount >= 3, $"the trail recorded the pointer's way: {trail.PositionCount} points");
        var shot = Capture(game, "effects-login-trail");
        Engine.Runtime.Current.Input.Source = game.Window.Input;

        // The head glows where the pointer is, the tail fades behind it.
        var head = shot.GetPixel((int)pointer.X - 6, (int)pointer.Y);
        var away = shot.GetPixel((int)pointer.X - 6, (int)pointer.Y - 150);
        Assert.True(head.B > away.B + 60 && head.G > away.G + 60, $"the trail's head glows at the pointer: {head} against {away}");
    }

    private static void AssertConstellation(GameClient game)
    {
        game.StepUntil(() => true, "a frame");
        var screen = SceneObject.Find("GameUI/ServerList")!;
        var stars = screen.Transform.Find("Stars")!.SceneObject.GetComponent<BgWithPointLine>()!;

        // The sky shows where no other part of the page (the list, the buttons) is drawn over it.
        var parts = screen.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject != screen && !i.Transform.IsChildOf(stars.Transform))
            .Select(i => FrameFit.PixelsOf(i.RectTransform)).ToList();
        bool InTheSky(Vector2 p) => !parts.Any(r => p.X >= r.X && p.X < r.XMax && p.Y >= r.Y && p.Y < r.YMax);
        List<SceneObject> Open() => [.. stars.useLineList.Values.Where(l => InTheSky(FrameFit.CentreOf(l.GetComponent<Line>()!)))];
        game.StepUntil(() => Open().Count >= 3, "the stars were never close enough to join in the open sky");
        var shot = Capture(game, "effects-server-list-constellation");

        // Each line is drawn between its two points: its middle is lighter than the sky beside it.
        var lit = 0;
        var open = Open();
        foreach (var line in open)
        {
            var rect = line.RectTransform!;
            var middle = FrameFit.CentreOf(line.GetComponent<Line>()!);
            var across = Vector3.Transform(new Vector3(0, 1, 0), rect.LocalRotation) * 8f;
            var on = shot.GetPixel((int)middle.X, (int)middle.Y);
            var beside = shot.GetPixel((int)(middle.X + across.X), (int)(middle.Y + across.Y));
            lit += Brightness(on) > Brightness(beside) + 12 ? 1 : 0;
        }

        Assert.True(lit * 2 >= open.Count, $"{lit} of {open.Count} lines in the open sky are drawn where they join their points");
    }

    private static void AssertMotesInsideThePanelAndUnderTheDialog(GameClient game)
    {
        game.StepUntil(() => true, "a frame");
        var panel = FrameFit.PixelsOf((RectTransform)SceneObject.Find("GameUI/Lobby")!.Transform.Find("ChatPanel")!);
        var lobby = Capture(game, "effects-lobby-motes");
        var inside = Motes(lobby, Inset(panel, 6));
        var aroundCount = Motes(lobby, new RectInt(panel.X - 30, panel.Y - 30, panel.Width + 60, 26)) + Motes(lobby, new RectInt(panel.X - 30, panel.YMax + 4, panel.Width + 60, 26))
            + Motes(lobby, new RectInt(panel.X - 30, panel.Y, 26, panel.Height)) + Motes(lobby, new RectInt(panel.XMax + 4, panel.Y, 26, panel.Height));
        Assert.True(inside > 40, $"motes glow inside the chat panel: {inside} pixels");
        Assert.Equal(0, aroundCount);

        game.Lua($"{Facade}:OpenOverlay('Settings')");
        game.StepUntilLua($"{Facade}:HasMediator('SettingsMediator')");
        game.StepUntil(() => true, "a frame");
        var dialog = FrameFit.PixelsOf((RectTransform)SceneObject.Find("GameUI/Settings")!.Transform.Find("Panel")!);
        var before = Motes(lobby, Inset(Intersect(dialog, panel), 4));
        Assert.True(before > 0, "the dialog covers a part of the panel that had motes");

        // The dialog comes with its blurred backdrop, which a loaded machine may show a few frames later; motes drawn over it never clear.
        game.StepUntil(() => Motes(game.Window.CaptureWindow(), Inset(Intersect(dialog, panel), 4)) == 0, "motes still show through the settings dialog", 5);
        var settings = Capture(game, "effects-lobby-under-dialog");
        Assert.Equal(0, Motes(settings, Inset(Intersect(dialog, panel), 4)));

        // The screenshot button saves what the screen shows as a photo and says where.
        // The photos go to a pictures folder of the test's own.
        var home = Directory.CreateTempSubdirectory("effects-photos").FullName;
        Host.Net.PicturesFolder.Home = home;
        Host.Net.PicturesFolder.Command = Path.Combine(home, "no-such-tool");
        try
        {
            TakeScreenshot(game, settings, home);
        }
        finally
        {
            Host.Net.PicturesFolder.Home = null;
            Host.Net.PicturesFolder.Command = "xdg-user-dir";
            Directory.Delete(home, recursive: true);
        }

        game.Lua($"{Facade}:CloseScreen('Settings')");
    }

    private static void TakeScreenshot(GameClient game, Texture2D screen, string home)
    {
        // The game's screens are drawn by its main camera, and the picture is taken through it.
        Assert.True(game.LuaTrue($"{Facade}:RetrieveMediator('SettingsMediator'):TakeScreenshot()"));
        var path = (string)game.Lua($"return {Facade}:RetrieveMediator('SettingsMediator').savedTo")!;
        using var photo = Texture2D.FromImage(File.ReadAllBytes(path));
        Assert.Equal((Width, Height), (photo.Width, photo.Height));
        var status = SceneObject.Find("GameUI/Settings")!.Transform.Find("Status")!.SceneObject.GetComponent<Label>()!;
        Assert.Contains(path, status.Text, StringComparison.Ordinal);
        Assert.StartsWith(Path.Combine(home, "Pictures", "game"), path, StringComparison.Ordinal);
        var shade = photo.GetPixel(20, 20);
        var onScreen = screen.GetPixel(20, 20);
        Assert.True(FrameFit.Distance(shade, onScreen) < 30, $"the photo shows the screen: {shade} where the screen has {onScreen}");
    }

    private static void AssertPaymentBurst(GameClient game)
    {
        game.Lua($"{Facade}:OpenOverlay('Shop')");
        game.StepUntilLua($"{Facade}:HasMediator('ShopMediator')");
        game.Lua($"{Facade}:RetrieveMediator('ShopMediator'):Find('Product1', Button):Press()");
        game.StepUntilLua($"{Facade}:HasMediator('ConfirmMediator')");
        game.Lua($"{Facade}:RetrieveMediator('ConfirmMediator'):Find('YesButton', Button):Press()");
        game.StepUntil(() => SceneObject.Find("GameUI/Shop")!.Transform.Find("Status/PaymentBurst(Clone)") is not null || SceneObject.Find("GameUI/Shop")!.Transform.Find("Status")!.ChildCount > 0, "no burst followed the payment");
        var status = FrameFit.PixelsOf((RectTransform)SceneObject.Find("GameUI/Shop")!.Transform.Find("Status")!);
        var wait = DateTime.UtcNow + TimeSpan.FromSeconds(0.25);
        game.StepUntil(() => DateTime.UtcNow > wait, "a quarter second");
        var shot = Capture(game, "effects-shop-payment-burst");
        var centre = new Vector2(status.X + (status.Width / 2f), status.Y + (status.Height / 2f));
        var gold = 0;
        for (var y = (int)centre.Y - 70; y < centre.Y + 70; y++)
        {
            for (var x = (int)centre.X - 110; x < centre.X + 110; x++)
            {
                var p = shot.GetPixel(x, y);
                gold += p.R > 200 && p.G > 150 && p.B < 140 ? 1 : 0;
            }
        }

        Assert.True(gold > 60, $"gold stars burst around the status line: {gold} pixels");
    }

    private static Texture2D Capture(GameClient game, string name)
    {
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), shot.EncodeToPng());
        return shot;
    }

    /// <summary>Pixels lit by the pale cyan motes: well greener and bluer than red, unlike the panel, the text and the widgets.</summary>
    private static int Motes(Texture2D shot, RectInt area)
    {
        var count = 0;
        for (var y = Math.Max(0, area.Y); y < Math.Min(shot.Height, area.YMax); y++)
        {
            for (var x = Math.Max(0, area.X); x < Math.Min(shot.Width, area.XMax); x++)
            {
                var p = shot.GetPixel(x, y);
                count += p.G - p.R > 50 && p.B - p.R > 50 && p.G > 80 ? 1 : 0;
            }
        }

        return count;
    }

    private static RectInt Inset(RectInt r, int by) => new(r.X + by, r.Y + by, r.Width - (2 * by), r.Height - (2 * by));

    private static RectInt Intersect(RectInt a, RectInt b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new RectInt(x, y, Math.Min(a.XMax, b.XMax) - x, Math.Min(a.YMax, b.YMax) - y);
    }

    private static int Brightness(Color32 c) => c.R + c.G + c.B;
}
