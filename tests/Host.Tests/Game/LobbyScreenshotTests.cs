/*
 * Sends a chat line in the windowed lobby and compares captures from before and after it. The
 * panel's rectangle and its background colour are taken once, from the first capture, and used for
 * both ink counts, so the difference comes from what was drawn in between. ScreenRect supplies the
 * pixel areas and Label the text that shows when the line has arrived.
 */
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The lobby in a real window on a virtual display: a chat line from the game server shows up in the chat panel.</summary>
public sealed class LobbyScreenshotTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public async Task A_chat_line_from_the_game_server_is_drawn_in_the_lobby()
    {
        await using var game = await GameClient.StartAsync(window: (Width, Height));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        game.StepUntil(() => true, "a frame");
        var panel = ScreenRect("Lobby", "ChatPanel");
        var before = game.Window.CaptureWindow();
        // The middle pixel stands for the empty panel, so it must be free of text at this point.
        var background = before.GetPixel(panel.X + panel.Width / 2, panel.Y + panel.Height / 2);

        game.Lua("Facade.Instance():RetrieveMediator('LobbyMediator'):SendChat('你好，世界！ hello')");
        game.StepUntil(() => Label("Lobby", "ChatPanel/ChatLog").Text == "Ann: 你好，世界！ hello", "the chat did not reach the lobby's log");
        // The label's text can change before it is drawn, so another step comes ahead of the
        // capture.
        game.StepUntil(() => true, "a frame");
        var after = game.Window.CaptureWindow();
        // Saved ahead of the assertions, so the picture is there to look at when one fails.
        Save(after, "sample-game-lobby.png");

        var inkBefore = Ink(before, background, panel);
        var inkAfter = Ink(after, background, panel);
        Assert.True(inkAfter > inkBefore + 400, $"the chat line leaves ink in the panel: {inkBefore} before, {inkAfter} after");
        var send = ScreenRect("Lobby", "SendButton");
        // Six pixels into the already inset area, so ten from the button's left edge, at
        // mid-height.
        var button = after.GetPixel(send.X + 6, send.Y + send.Height / 2);
        Assert.True(button.B > button.R + 40, $"the send button is drawn in its blue, found {button}");
        Assert.True(Brightness(background) < Brightness(button), "the chat panel is darker than the send button");
    }

    private static Label Label(string screen, string path) =>
        SceneObject.Find("GameUI/" + screen)!.Transform.Find(path)!.SceneObject.GetComponent<Label>()!;

    /// <summary>The part's pixels, 4 in from each edge so that rounded corners and borders stay out.</summary>
    private static RectInt ScreenRect(string screen, string path)
    {
        var rect = FrameFit.PixelsOf((RectTransform)SceneObject.Find("GameUI/" + screen)!.Transform.Find(path)!);
        // A part at x 100 and 200 wide gives x 104 and width 192; one narrower than 8 would get a
        // negative width.
        return new RectInt(rect.X + 4, rect.Y + 4, rect.Width - 8, rect.Height - 8);
    }

    private static int Ink(Texture2D shot, Color32 background, RectInt area) => FrameFit.Ink(shot, area, background);

    /// <summary>
    /// An unweighted sum from 0 to 765, enough to rank two colours.
    /// </summary>
    private static int Brightness(Color32 colour) => colour.R + colour.G + colour.B;

    private static void Save(Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
    }
}
