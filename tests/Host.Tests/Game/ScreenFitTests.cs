using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// Every screen of the sample game in a real window of each shape from 4:3 to 21:9, walked as a
/// player walks them: each control and text whole inside the frame, drawn where the scene puts it,
/// and big enough to read. The captures are kept beside the test output.
/// </summary>
public sealed class ScreenFitTests
{
    private const string Facade = "Facade.Instance()";

    /// <summary>Texts keep to their boxes whatever the window, so the other language needs the narrowest window only.</summary>
    [Theory]
    [InlineData(800, 600, "zh-CN")]
    [InlineData(800, 600, "en")]
    [InlineData(1280, 720, "zh-CN")]
    [InlineData(2560, 1080, "zh-CN")]
    public async Task Every_screen_fits_whole_in_the_window(int width, int height, string language)
    {
        await using var game = await GameClient.StartAsync(window: (width, height));
        game.UseScriptedSdk();
        var size = language == "zh-CN" ? $"{width}x{height}" : $"{width}x{height}-{language}";

        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        game.Lua($"{Facade}:RetrieveProxy('SettingsProxy'):SetLanguage('{language}')");
        game.StepUntilLua($"Localization.current == '{language}'");
        AssertFits(game, "Login", size);

        game.Lua($"{Facade}:RetrieveMediator('LoginMediator'):Login()");
        game.StepUntilLua($"{Facade}:HasMediator('ServerListMediator')");
        AssertFits(game, "ServerList", size);

        game.Lua($"{Facade}:RetrieveMediator('ServerListMediator'):ChooseServer(1)");
        game.StepUntilLua($"{Facade}:HasMediator('RoleCreateMediator')");
        // With its longest text: the complaint about the name.
        game.Lua($"{Facade}:RetrieveMediator('RoleCreateMediator'):CreateRole('', 1)");
        AssertFits(game, "RoleCreate", size);

        game.Lua($"{Facade}:RetrieveMediator('RoleCreateMediator'):CreateRole('Ann', 1)");
        game.StepUntilLua($"{Facade}:HasMediator('LobbyMediator')");
        game.Lua($"{Facade}:RetrieveMediator('LobbyMediator'):SendChat('你好，世界！ hello')");
        game.StepUntil(() => Label("Lobby", "ChatPanel/ChatLog").Text.Length > 0, "the chat did not reach the lobby's log");
        var lobby = AssertFits(game, "Lobby", size);
        var log = FrameFit.PixelsOf(Label("Lobby", "ChatPanel/ChatLog").RectTransform);
        Assert.True(FrameFit.Ink(lobby, log, lobby.GetPixel(log.XMax - 4, log.YMax - 4)) > 400, "the chat line is drawn in the panel");

        foreach (var overlay in new[] { "Settings", "Notice", "Shop", "SignIn", "Tower" })
        {
            game.Lua($"{Facade}:OpenOverlay('{overlay}')");
            game.StepUntilLua($"{Facade}:HasMediator('{overlay}Mediator')");
            if (overlay == "Notice")
            {
                game.StepUntil(() => Label("Notice", "Body").Text != Text(game, "notice.loading"), "the notice did not arrive");
            }
            else if (overlay == "Shop")
            {
                // The purchase is asked about over the shop: both overlays on screen at once.
                game.StepUntilLua($"{Facade}:IsScreenShown('Shop')");
                game.Lua($"{Facade}:RetrieveMediator('ShopMediator'):Find('Product1', Button):Press()");
                game.StepUntilLua($"{Facade}:IsScreenShown('Confirm')");
                AssertFits(game, "Confirm", size);
                game.Lua($"{Facade}:RetrieveMediator('ConfirmMediator'):Find('YesButton', Button):Press()");
                game.StepUntil(() => Label("Shop", "Status").Text == Text(game, "payment.paid"), "the payment did not settle");
            }

            game.StepUntilLua($"{Facade}:IsScreenShown('{overlay}')");
            AssertFits(game, overlay, size);
            game.Lua($"{Facade}:CloseScreen('{overlay}')");
        }

        game.Lua($"{Facade}:ShowPage('Bag')");
        game.StepUntilLua($"{Facade}:HasMediator('BagMediator')");
        AssertFits(game, "Bag", size);

        game.Lua($"{Facade}:ShowPage('Rhythm')");
        game.StepUntilLua($"{Facade}:HasMediator('RhythmMediator') and {Facade}:RetrieveMediator('RhythmMediator').player ~= nil");
        AssertFits(game, "Rhythm", size);
    }

    private static Texture2D AssertFits(GameClient game, string screen, string size)
    {
        // Two frames: one to lay out what the last step changed, one to draw it.
        game.StepUntil(() => true, "a frame");
        game.StepUntil(() => true, "a frame");
        var shot = game.Window.CaptureWindow();
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, $"sample-game-{screen.ToLowerInvariant()}-{size}.png"), shot.EncodeToPng());
        var problems = FrameFit.Problems(shot, SceneObject.Find("GameUI/" + screen)!);
        Assert.True(problems.Length == 0, $"{screen} at {size}:{Environment.NewLine}{problems}");
        return shot;
    }

    private static string Text(GameClient game, string key) => (string)game.Lua($"return Localization.GetString('{key}')")!;

    private static Label Label(string screen, string path) =>
        SceneObject.Find("GameUI/" + screen)!.Transform.Find(path)!.SceneObject.GetComponent<Label>()!;
}
