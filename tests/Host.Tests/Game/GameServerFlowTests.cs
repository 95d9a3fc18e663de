/*
 * Plays the path from login over server choice and role creation to the lobby and its chat, with a
 * GameClient whose sample server listens on loopback. Some tests call the proxies directly from
 * Lua, others drive the mediators and read the labels a player would see. Answers arrive only
 * while frames run, so each request is followed by a StepUntil or StepUntilLua on its effect
 * before the next step relies on it. The label helpers search the static scene, so they read
 * whichever client is running and need the screen to be open already.
 */
namespace Host.Tests.Game;

/// <summary>The game's proxies and screens against a real sample game server on loopback.</summary>
public sealed class GameServerFlowTests
{
    /// <summary>
    /// Lua source pasted into the scripts below, so the facade is looked up anew in the running
    /// client each time.
    /// </summary>
    private const string Facade = "Facade.Instance()";

    [Fact]
    public async Task A_role_is_created_entered_and_hears_its_own_chat_through_the_server()
    {
        await using var game = await GameClient.StartAsync();
        // Registered before the login, because a recorder hears only what is sent after its
        // registration.
        game.Record("GAME_LOGIN_RESULT", "GAME_ROLE_CREATE_RESULT", "GAME_ROLE_ENTERED", "GAME_CHAT_MESSAGE");
        // UseAccount supplies the account by hand, so neither the login screen nor the SDK takes
        // part.
        game.Lua($"""
            local account = {Facade}:RetrieveProxy("AccountProxy")
            account:UseAccount("open-1", "chat-token-1", 30)
            account:LoginToServer({Facade}:RetrieveProxy("ServerListProxy"):Preferred())
            """);
        game.StepUntilLua($"{Facade}:RetrieveProxy('AccountProxy'):IsInGame()");

        game.Lua($"{Facade}:RetrieveProxy('RoleProxy'):Create('  Ann  ', 2)");
        game.StepUntilLua($"#{Facade}:RetrieveProxy('RoleProxy').roles == 1");
        // Creating a role does not enter it. Enter needs the role's id, which is read from the
        // proxy's list, hence the wait for one role above.
        game.Lua($"local roles = {Facade}:RetrieveProxy('RoleProxy') roles:Enter(roles.roles[1].id)");
        game.StepUntilLua($"{Facade}:RetrieveProxy('RoleProxy').current ~= nil");

        Assert.True(game.LuaTrue($"{Facade}:RetrieveProxy('ChatProxy'):Send('  hello, 世界  ')"));
        game.StepUntilLua($"#{Facade}:RetrieveProxy('ChatProxy').messages == 1");
        Assert.Equal("Ann: hello, 世界", game.Lua($"return {Facade}:RetrieveProxy('ChatProxy'):Transcript(8)"));
        // The recorder writes a table as its text or name field, so the role shows as Ann and the
        // chat message as its trimmed text.
        Assert.Equal(["GAME_LOGIN_RESULT 0", "GAME_ROLE_CREATE_RESULT 0 Ann", "GAME_ROLE_ENTERED 0 Ann", "GAME_CHAT_MESSAGE hello, 世界"], game.Recorded().Select(StripAccountId));
    }

    [Fact]
    public async Task Screens_walk_from_server_choice_through_role_creation_into_the_lobby()
    {
        await using var game = await GameClient.StartAsync();
        // Must come before Login: it replaces the SDK managers with scripts whose DoLogin reports
        // success one frame later.
        game.UseScriptedSdk();
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        game.Lua($"{Facade}:RetrieveMediator('LoginMediator'):Login()");
        game.StepUntilLua($"{Facade}:HasMediator('ServerListMediator')");
        Assert.False(game.LuaTrue($"{Facade}:HasMediator('LoginMediator')"));
        game.StepUntilLua($"#{Facade}:RetrieveProxy('ServerListProxy'):Servers() == 300");
        // Nothing has been chosen in this test, yet the button offers S299, the zone that carries
        // the 荐 tag in the list test below.
        Assert.Equal("进入 S299 玉衡", TextOf("ServerList", "LastServer/Label"));

        game.Lua($"{Facade}:RetrieveMediator('ServerListMediator'):ChooseServer(1)");
        game.StepUntilLua($"{Facade}:HasMediator('RoleCreateMediator')");

        // A name the server would refuse is caught on the screen and never sent; the complaint stays until the typed name is valid.
        Assert.False(game.LuaTrue($"{Facade}:RetrieveMediator('RoleCreateMediator'):CreateRole('   ', 1)"));
        Assert.Equal("角色名需为 1 到 12 个字符", StatusOf("RoleCreate"));
        var nameInput = NameInput();
        nameInput.Text = " ";
        Assert.Equal("角色名需为 1 到 12 个字符", StatusOf("RoleCreate"));
        nameInput.Text = "Bea";
        Assert.Equal(string.Empty, StatusOf("RoleCreate"));
        Assert.True(game.LuaTrue($"{Facade}:RetrieveMediator('RoleCreateMediator'):CreateRole('Bea', 3)"));
        game.StepUntilLua($"{Facade}:HasMediator('LobbyMediator')");

        Assert.Equal("欢迎，Bea（1 级）", TextOf("Lobby", "RoleName"));
        game.Lua($"{Facade}:RetrieveMediator('LobbyMediator'):SendChat('hi all')");
        game.StepUntil(() => TextOf("Lobby", "ChatPanel/ChatLog") == "Bea: hi all", "the chat did not reach the lobby's log");
        // One login and nothing else: the walk into the lobby asks the SDK for no payment or pay
        // limit.
        Assert.Equal(["DoLogin"], game.SdkCalls());
    }

    [Fact]
    public async Task The_server_list_shows_the_services_zones_refuses_one_under_maintenance_and_remembers_the_choice()
    {
        await using var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        game.Lua($"{Facade}:RetrieveMediator('LoginMediator'):Login()");
        game.StepUntilLua($"{Facade}:HasMediator('ServerListMediator') and #{Facade}:RetrieveProxy('ServerListProxy'):Servers() == 300");
        game.StepUntil(() => true, "a frame");

        // Newest first; the pool holds a few rows, however long the list.
        var list = Engine.Scene.SceneObject.Find("GameUI/ServerList/Servers")!.GetComponent<Host.UI.ScrollableAreaController>()!;
        var cells = UI.ListScene.InUse(list);
        Assert.InRange(list.GetPoolSize(), 8, 30);
        // Cells run from the top, newest zone first, so row i shows zone 300 - i: cells[4] is S296
        // and cells[3] is S297.
        string Row(int i, string part) => cells[i].Transform.Find(part)!.SceneObject.GetComponent<Engine.UI.Label>()!.Text;
        Assert.Equal(("S300 开阳", "新", "繁忙"), (Row(0, "Name"), Row(0, "Tags"), Row(0, "StateText")));
        Assert.Equal(("S299 玉衡", "荐 新"), (Row(1, "Name"), Row(1, "Tags")));

        cells[4].Transform.Find("Button")!.SceneObject.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal("S296 天璇 正在维护", StatusOf("ServerList"));
        // The refused press opened no connection and left the list usable, so the next press can
        // pick another zone.
        Assert.False(game.LuaTrue("MsgManager.instance:IsConnect(1)"));

        cells[3].Transform.Find("Button")!.SceneObject.GetComponent<Engine.UI.Button>()!.Press();
        game.StepUntilLua($"{Facade}:HasMediator('RoleCreateMediator')");
        Assert.Equal(297, Engine.Services.Preferences.GetInt("game.lastServer"));
        // A Lua integer arrives as a long, hence 297L. The preferred zone is now the chosen one
        // instead of the recommended S299.
        Assert.Equal(297L, game.Lua($"return {Facade}:RetrieveProxy('ServerListProxy'):Preferred().id"));
    }

    /// <summary>
    /// The expected chat count is one more than the chat seconds: 0 seconds gives 1 message, 3
    /// seconds give 4.
    /// </summary>
    [Theory]
    [InlineData(0, "BOT: chats sent 1, received 1")]
    [InlineData(3, "BOT: chats sent 4, received 4")]
    public async Task The_bot_plays_the_whole_flow_reports_each_step_and_closes_the_game(int chatSeconds, string count)
    {
        await using var game = await GameClient.StartAsync(botMode: true, botChatSeconds: chatSeconds);
        game.UseScriptedSdk();
        // Stops on a failure too, so a failing bot shows its steps in the comparison below instead
        // of running into the 30 second limit.
        game.StepUntil(() => game.BotLines.Any(l => l is "BOT: done" || l.StartsWith("BOT: failed", StringComparison.Ordinal)), "the bot did not finish", 30);

        // The picked line names a port that differs between runs, so it is left out of the exact,
        // ordered comparison and checked separately.
        var steps = game.BotLines.Where(l => !l.StartsWith("BOT: started", StringComparison.Ordinal) && !l.StartsWith("BOT: picked", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["BOT: logged in", "BOT: role created", "BOT: in lobby", "BOT: bag item 9999 shown in cell 9999", "BOT: bag item 0 shown in cell 0",
             "BOT: chat received", count, "BOT: rhythm song2: score 1000 of 1000", "BOT: disconnected", "BOT: done"],
            steps);
        Assert.Contains($"BOT: picked server 127.0.0.1:{game.GameServer.Port}", game.BotLines);
        Assert.False(game.LuaTrue("MsgManager.instance:IsConnect(1)"));
        Assert.True(Engine.Runtime.Current.Application.IsQuitting);
    }

    /// <summary>
    /// The existing roles are separated by commas. "dan" is refused beside "Dan", so case does not
    /// make a name different, and a fifth role is refused beside four. The last value tells whether
    /// typing another name clears the complaint: it does for a taken name, but not for a full
    /// account, where no name would help.
    /// </summary>
    [Theory]
    [InlineData("Dan", "dan", "该名字已被使用", true)]
    [InlineData("R1,R2,R3,R4", "R5", "角色数量已达上限", false)]
    public async Task The_server_refusing_a_role_shows_why_on_the_creation_screen_until_it_no_longer_applies(string existing, string name, string status, bool goesWithAnotherName)
    {
        await using var game = await GameClient.StartAsync();
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        game.Lua($"""
            local account = {Facade}:RetrieveProxy("AccountProxy")
            account:UseAccount("open-2", "refusal-token", 30)
            account:LoginToServer({Facade}:RetrieveProxy("ServerListProxy"):Preferred())
            """);
        game.StepUntilLua($"{Facade}:RetrieveProxy('AccountProxy'):IsInGame()");
        var names = existing.Split(',');
        // The requests go out without waiting for each answer; the wait on the role count below
        // covers them all.
        foreach (var role in names)
        {
            game.Lua($"{Facade}:RetrieveProxy('RoleProxy'):Create('{role}', 1)");
        }

        game.StepUntilLua($"#{Facade}:RetrieveProxy('RoleProxy').roles == {names.Length}");
        game.Lua($"{Facade}:ShowPage('RoleCreate')");
        game.StepUntilLua($"{Facade}:HasMediator('RoleCreateMediator')");
        // Both names pass the screen's own check of 1 to 12 characters, so the refusal has to come
        // from the server, and the status stays empty until it arrives.
        game.Lua($"{Facade}:RetrieveMediator('RoleCreateMediator'):CreateRole('{name}', 2)");
        game.StepUntil(() => StatusOf("RoleCreate") != string.Empty, "the refusal did not reach the screen");
        Assert.Equal(status, StatusOf("RoleCreate"));
        Assert.False(game.LuaTrue($"{Facade}:HasMediator('LobbyMediator')"));

        NameInput().Text = "Eve";
        Assert.Equal(goesWithAnotherName ? string.Empty : status, StatusOf("RoleCreate"));
    }

    /// <summary>
    /// The limit is 12 characters, not bytes: 12 Chinese characters pass and 13 fail, just as with
    /// Latin letters. Blank names and a tab inside a name are refused.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("Ann", true)]
    [InlineData("  Ann  ", true)]
    [InlineData("ABCDEFGHIJKL", true)]
    [InlineData("ABCDEFGHIJKLM", false)]
    [InlineData("十二个字的名字十二个字的名", false)]
    [InlineData("十二个字的名字十二个字的", true)]
    [InlineData("A\tB", false)]
    public async Task Role_names_are_checked_as_the_server_checks_them(string name, bool accepted)
    {
        await using var game = await GameClient.StartAsync();
        // Lua turns the escape back into a tab inside the quoted literal. A name with a quote or
        // backslash would need escaping as well.
        var escaped = name.Replace("\t", "\\t", StringComparison.Ordinal);
        // CheckName is called on the module itself and gives nil for a refused name, so no login
        // is needed.
        Assert.Equal(accepted, game.LuaTrue($"require('Game.Proxy.RoleProxy').CheckName('{escaped}') ~= nil"));
    }

    /// <summary>
    /// A successful login line ends in a value that varies, so "GAME_LOGIN_RESULT 0 17" becomes
    /// "GAME_LOGIN_RESULT 0". A line with another result code stays whole and fails the comparison
    /// in full view.
    /// </summary>
    private static string StripAccountId(string line) =>
        line.StartsWith("GAME_LOGIN_RESULT 0 ", StringComparison.Ordinal) ? "GAME_LOGIN_RESULT 0" : line;

    /// <summary>
    /// Throws when the screen or the path under it is missing, so wait for the screen's mediator
    /// first.
    /// </summary>
    private static string TextOf(string screen, string path) =>
        Engine.Scene.SceneObject.Find("GameUI/" + screen)!.Transform.Find(path)!.SceneObject.GetComponent<Engine.UI.Label>()!.Text;

    private static string StatusOf(string screen) => TextOf(screen, "Status");

    /// <summary>
    /// Setting Text on this field stands for typing: the screen checks the name again at once,
    /// without a frame in between.
    /// </summary>
    private static Engine.UI.InputField NameInput() =>
        Engine.Scene.SceneObject.Find("GameUI/RoleCreate")!.Transform.Find("NameInput")!.SceneObject.GetComponent<Engine.UI.InputField>()!;
}
