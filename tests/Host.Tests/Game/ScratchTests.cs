/*
 * Walks a client through the lobby, bag, sign-in overlay and server list, saving a capture of each
 * and finally the game's log under /tmp for viewing by eye. It asserts nothing about the pictures;
 * the waits only make sure each screen is there before it is captured.
 */
namespace Host.Tests.Game;

public sealed class ScratchTests
{
    [Fact]
    public async Task Scratch()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        game.StepUntil(() => true, "a frame");
        Save(game, "/tmp/lists-lobby.png");
        game.Lua("Facade.Instance():ShowPage('Bag')");
        game.StepUntilLua("Facade.Instance():HasMediator('BagMediator')");
        // The mediator appears before the page has necessarily been drawn, so a few frames pass
        // before the capture.
        for (var i = 0; i < 5; i++) game.StepUntil(() => true, "a frame");
        Save(game, "/tmp/lists-bag-top.png");
        game.Lua("Facade.Instance():RetrieveMediator('BagMediator'):JumpTo(9999)");
        for (var i = 0; i < 5; i++) game.StepUntil(() => true, "a frame");
        Save(game, "/tmp/lists-bag-end.png");
        game.Lua("Facade.Instance():OpenOverlay('SignIn')");
        game.StepUntilLua("Facade.Instance():HasMediator('SignInMediator')");
        for (var i = 0; i < 30; i++) game.StepUntil(() => true, "a frame");
        Save(game, "/tmp/lists-signin.png");
        game.Lua("Facade.Instance():ShowPage('ServerList')");
        // Waits for all 300 servers as well as the page, so the list is not captured before its
        // data arrives.
        game.StepUntilLua("Facade.Instance():HasMediator('ServerListMediator') and #Facade.Instance():RetrieveProxy('ServerListProxy'):Servers() == 300");
        for (var i = 0; i < 5; i++) game.StepUntil(() => true, "a frame");
        Save(game, "/tmp/lists-servers.png");
        File.WriteAllText("/tmp/lists-log.txt", string.Join("\n", game.LogLines));
    }

    private static void Save(GameClient game, string path) => File.WriteAllBytes(path, game.Window.CaptureWindow().EncodeToPng());
}
