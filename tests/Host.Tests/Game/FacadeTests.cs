/*
 * Starts a headless GameClient in each test and checks the running game from two sides: Lua
 * expressions evaluated in its scripts, and the scene objects and LuaManager the host sees.
 * StartAsync returns once the scripts report that they are up, while the init panel closes on an
 * event of its own, so the tests that read the login screen first step until InitPanelClosed.
 * LuaManager and the scene lookup are static, so one client must be disposed before the next
 * starts; await using does this even when an assertion fails.
 */
using Engine.Scene;
using Engine.UI;
using Host.Shell;

namespace Host.Tests.Game;

/// <summary>The game's facade started by the host from the built content: its proxies, its first screen, its texts.</summary>
public sealed class FacadeTests
{
    [Fact]
    public async Task Startup_registers_the_proxies_shows_the_login_screen_and_closes_the_init_panel()
    {
        await using var game = await GameClient.StartAsync();
        Assert.True(game.LuaInitComplete);
        game.StepUntil(() => game.InitPanelClosed, "the init panel was not closed");

        // LuaTrue accepts only the boolean true, so the proxy has to be compared with nil;
        // returning the proxy itself would count as false.
        foreach (var proxy in new[] { "NetProxy", "AccountProxy", "ServerListProxy", "RoleProxy", "ChatProxy", "NoticeProxy", "PaymentProxy", "SettingsProxy" })
        {
            Assert.True(game.LuaTrue($"Facade.Instance():RetrieveProxy('{proxy}') ~= nil"), proxy + " is not registered");
        }

        Assert.True(game.LuaTrue("Facade.Instance():HasMediator('LoginMediator')"));
        var login = SceneObject.Find("GameUI/Login");
        Assert.NotNull(login);
        Assert.Equal("星辰小镇", login.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal("登录", login.Transform.Find("LoginButton/Label")!.SceneObject.GetComponent<Label>()!.Text);
        // The game's texts name no font: they draw in the client's default one.
        Assert.Null(login.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!.Font);
    }

    [Fact]
    public async Task Texts_come_in_both_languages_and_the_screen_follows_a_switch()
    {
        await using var game = await GameClient.StartAsync();
        game.StepUntil(() => game.InitPanelClosed, "the login screen did not open");
        // Key, Chinese text, English text. A key without a text comes back as itself in both
        // languages.
        var cases = new[] { ("login.button", "登录", "Log in"), ("server.main", "星辰一区", "Star One"), ("no.such.key", "no.such.key", "no.such.key") };
        foreach (var (key, chinese, _) in cases)
        {
            Assert.Equal(chinese, LuaManager.Instance.GetLocalizationString(key));
        }

        Assert.False(game.LuaTrue("Facade.Instance():RetrieveProxy('SettingsProxy'):SetLanguage('fr')"));
        Assert.True(game.LuaTrue("Facade.Instance():RetrieveProxy('SettingsProxy'):SetLanguage('en')"));
        foreach (var (key, _, english) in cases)
        {
            Assert.Equal(english, LuaManager.Instance.GetLocalizationString(key));
        }

        // No frame is stepped after SetLanguage, so the open screen's label must have changed
        // within that call.
        var title = SceneObject.Find("GameUI/Login")!.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal("Star Town", title.Text);
        Assert.Equal("Welcome, Ann (level 3)", game.Lua("return Localization.GetString('lobby.welcome', 'Ann', 3)"));
    }

    [Fact]
    public async Task A_notification_that_fails_in_one_observer_still_reaches_the_others()
    {
        await using var game = await GameClient.StartAsync();
        game.Record("TEST_PING");
        game.Lua("""
            local Class = require("Game.Core.Class")
            local Mediator = require("Game.Core.Mediator")
            local Broken = Class(Mediator)
            function Broken:ListNotificationInterests() return { "TEST_PING" } end
            function Broken:HandleNotification() error("observer broke") end
            Facade.Instance():RegisterMediator(Broken.New("BrokenMediator", nil))
            """);
        // The observers run before SendNotification returns, so the recorded lines can be read
        // without stepping a frame.
        LuaManager.Instance.SendNotification("TEST_PING", 7, "x");
        Assert.Equal(["TEST_PING 7 x"], game.Recorded());
        Assert.Contains(game.LogLines, l => l.Contains("observer broke"));

        // TEST_RECORD outlives its recorder and still holds the first line; a second line would
        // mean the removed mediator was still notified.
        game.Lua("Facade.Instance():RemoveMediator('TestRecorder')");
        LuaManager.Instance.SendNotification("TEST_PING", 8);
        Assert.Single(game.Recorded());
    }
}
