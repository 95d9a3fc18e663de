using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.UI;

namespace Host.Tests.Game;

/// <summary>
/// The sample game's widgets in a real window on a virtual display, checked by their pixels: the
/// overlays' blurred backdrops, one overlay over another, the role screen's radar chart and emoji
/// in a chat line. Each capture is kept beside the test output as docs/screenshots has it.
/// </summary>
public sealed class WidgetScreenshotTests
{
    private const string Facade = "Facade.Instance()";

    [Fact]
    public async Task Overlays_open_over_a_darkened_blur_of_what_is_under_them_one_snapshot_deep_and_give_their_targets_back()
    {
        await using var game = await InLobbyAsync();
        var lobby = Settle(game);
        var menu = Rect("Lobby", "SettingsButton");
        var edge = Rect("Lobby", "ShopButton");

        game.Lua($"{Facade}:OpenOverlay('Shop')");
        game.StepUntilLua($"{Facade}:IsScreenShown('Shop')");
        var shop = Settle(game, "widgets-blur-backdrop.png");
        var darkened = Brightness(shop, menu) / Brightness(lobby, menu);
        Assert.InRange(darkened, 0.2, 0.45);
        Assert.True(Sharpness(lobby, edge) > 0.5, $"the lobby's shop button has a sharp edge ({Sharpness(lobby, edge):0.00})");
        Assert.True(Sharpness(shop, edge) < 0.3, $"behind the shop the button's edge is blurred ({Sharpness(shop, edge):0.00})");

        // A question over the shop: its snapshot holds the shop and the lobby without the shop's own
        // backdrop, so the lobby is darkened once, not twice, and the shop panel is blurred behind it.
        game.Lua($"{Facade}:RetrieveMediator('ShopMediator'):Find('Product1', Button):Press()");
        game.StepUntilLua($"{Facade}:IsScreenShown('Confirm')");
        var question = Settle(game, "widgets-blur-stacked.png");
        Assert.InRange(Brightness(question, menu) / Brightness(shop, menu), 0.75, 1.33);
        var shopTitle = Rect("Shop", "Title");
        var gold = FrameFit.Count(shop, shopTitle, p => p.R > 200 && p.G > 150 && p.B < 170);
        Assert.True(gold > 150, $"the shop's title is drawn in its outlined gold: {gold} pixels");
        Assert.InRange(Brightness(question, shopTitle) / Brightness(shop, shopTitle), 0.2, 0.5);

        game.Lua($"{Facade}:RetrieveMediator('ConfirmMediator'):Find('NoButton', Button):Press()");
        var back = Settle(game);
        Assert.InRange(Brightness(back, menu) / Brightness(shop, menu), 0.9, 1.1);
        Assert.Equal(1, Engine.Runtime.Current.Rendering.TemporaryTargets.InUseCount);

        game.Lua($"{Facade}:CloseScreen('Shop')");
        Settle(game);
        Assert.Equal(0, Engine.Runtime.Current.Rendering.TemporaryTargets.InUseCount);
        Assert.Null(BlurRawImageManager.theTopItem);
    }

    [Fact]
    public async Task The_role_screen_charts_the_chosen_job_s_stats()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoRoleCreation();

        // Along the strength axis (up) and the intellect axis (the third, lower right), 60 % out.
        var swordsman = Settle(game, "widgets-radar.png");
        var strength = AxisPoint(0, 0.6f);
        var intellect = AxisPoint(2, 0.6f);
        Assert.True(IsFill(swordsman.GetPixel(strength.X, strength.Y)), $"the swordsman's strength reaches past 60 %: {swordsman.GetPixel(strength.X, strength.Y)}");
        Assert.False(IsFill(swordsman.GetPixel(intellect.X, intellect.Y)), $"the swordsman's intellect stays inside 60 %: {swordsman.GetPixel(intellect.X, intellect.Y)}");

        game.Lua($"{Facade}:RetrieveMediator('RoleCreateMediator'):ChooseJob(2)");
        var start = DateTime.UtcNow;
        game.StepUntil(() => DateTime.UtcNow - start > TimeSpan.FromSeconds(0.5), "half a second");
        var mage = Settle(game, "widgets-radar-mage.png");
        Assert.False(IsFill(mage.GetPixel(strength.X, strength.Y)), $"the mage's strength stays inside 60 %: {mage.GetPixel(strength.X, strength.Y)}");
        var violet = mage.GetPixel(intellect.X, intellect.Y);
        Assert.True(IsFill(violet) && violet.B > violet.R, $"the mage's intellect is drawn in its violet: {violet}");
    }

    [Fact]
    public async Task A_chat_line_shows_its_emoji_from_the_atlas_beside_the_text()
    {
        await using var game = await InLobbyAsync();
        game.Lua($"{Facade}:RetrieveMediator('LobbyMediator'):Find('EmojiButton', Button):Press()");
        Assert.True(game.LuaTrue($"{Facade}:RetrieveMediator('LobbyMediator').emojiPanel.ActiveSelf"));
        game.Lua($"local lobby = {Facade}:RetrieveMediator('LobbyMediator') lobby.input.Text = '你好 ' lobby:Find('EmojiPanel/heart', Button):Press()");
        Assert.Equal("你好 sprite[heart]", game.Lua($"return {Facade}:RetrieveMediator('LobbyMediator').input.Text"));
        Assert.False(game.LuaTrue($"{Facade}:RetrieveMediator('LobbyMediator').emojiPanel.ActiveSelf"));

        game.Lua($"local lobby = {Facade}:RetrieveMediator('LobbyMediator') lobby:SendChat(lobby.input.Text .. 'sprite[star] <color=#7fd0ff>Bo</color> sprite[cool]')");
        var log = (EmojiText)SceneObject.Find("GameUI/Lobby")!.Transform.Find("ChatPanel/ChatLog")!.SceneObject.GetComponent<Label>()!;
        game.StepUntil(() => log.Text.Contains("sprite[cool]", StringComparison.Ordinal), "the chat line did not come back");
        var shot = Settle(game, "widgets-chat-emoji.png");

        var emoji = Enumerable.Range(0, log.Vertices.VertexCount / 4).Where(q => log.Vertices.GetVertex(q * 4).Uv1.Z == 1f).ToArray();
        Assert.Equal(3, emoji.Length);
        (string Name, Vector2 At, Func<Color32, bool> Looks)[] expected =
        [
            ("heart", new(0.5f, 0.5f), p => p.R > 180 && p.G < 110 && p.B < 140),
            ("star", new(0.5f, 0.5f), p => p.R > 200 && p.G > 140 && p.B < 110),
            ("cool", new(0.35f, 0.57f), p => p.R < 90 && p.G < 90 && p.B < 110),
        ];
        for (var i = 0; i < 3; i++)
        {
            // Inside each emoji square: the heart's red, the star's gold, the left lens of the sunglasses.
            var corners = Enumerable.Range(emoji[i] * 4, 4).Select(v => FrameFit.PixelOf(log.Transform, log.Vertices.GetVertex(v).Position)).ToArray();
            var min = corners.Aggregate(Vector2.Min);
            var size = corners.Aggregate(Vector2.Max) - min;
            Assert.InRange(size.X, 17, 30);
            Assert.True(MathF.Abs(size.X - size.Y) < 0.01f, $"emoji {i} is square: {size}");
            var at = min + (size * expected[i].At);
            var pixel = shot.GetPixel((int)at.X, (int)at.Y);
            Assert.True(expected[i].Looks(pixel), $"the {expected[i].Name} emoji is drawn at {at}: {pixel}");
        }
    }

    private static async Task<GameClient> InLobbyAsync()
    {
        var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        return game;
    }

    /// <summary>A few frames for layout, fades and drawing, then the window; saved under the name when one is given.</summary>
    private static Texture2D Settle(GameClient game, string? name = null)
    {
        for (var i = 0; i < 3; i++)
        {
            game.StepUntil(() => true, "a frame");
        }

        var shot = game.Window.CaptureWindow();
        if (name is not null)
        {
            var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
            File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
        }

        return shot;
    }

    private static RectInt Rect(string screen, string path) =>
        FrameFit.PixelsOf((RectTransform)SceneObject.Find("GameUI/" + screen)!.Transform.Find(path)!);

    private static double Brightness(Texture2D shot, RectInt area)
    {
        double sum = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                var p = shot.GetPixel(x, y);
                sum += p.R + p.G + p.B;
            }
        }

        return sum / (area.Width * area.Height);
    }

    /// <summary>
    /// Across the left edge of a part at its middle height: the largest step between neighbouring
    /// pixels as a share of the whole rise from outside to inside (near 1 for a sharp edge).
    /// </summary>
    private static double Sharpness(Texture2D shot, RectInt part)
    {
        var y = part.Y + (part.Height / 2);
        var brightness = Enumerable.Range(part.X - 12, 24).Select(x => (double)(shot.GetPixel(x, y).R + shot.GetPixel(x, y).G + shot.GetPixel(x, y).B)).ToArray();
        var rise = Math.Abs(brightness[^1] - brightness[0]);
        var step = brightness.Zip(brightness.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        return rise < 1 ? 0 : step / rise;
    }

    /// <summary>A point of the role screen's radar, on an axis (0 straight up, clockwise) at a share of the radius.</summary>
    private static (int X, int Y) AxisPoint(int axis, float share)
    {
        var radar = SceneObject.Find("GameUI/RoleCreate")!.Transform.Find("Stats/Radar1")!;
        var reach = radar.SceneObject.GetComponent<Radar>()!.radius * share;
        var angle = 2 * MathF.PI / 6 * axis;
        var p = FrameFit.PixelOf(radar, new Vector3(reach * MathF.Sin(angle), reach * MathF.Cos(angle), 0));
        return ((int)p.X, (int)p.Y);
    }

    // The web behind the chart is a dark blue; a job's fill is far brighter.
    private static bool IsFill(Color32 p) => p.R + p.G + p.B > 300;
}
