/*
 * Walks a client into the lobby, sends the notifications the SDK would raise, and checks which
 * screens' mediators are registered, whether connection 1 is up, and which account is held.
 * Screens change over several frames, so a test steps until the expected mediator appears before
 * it checks that another has gone. Where nothing should change, a fixed number of frames is
 * stepped instead.
 */
using Host.Shell;

namespace Host.Tests.Game;

/// <summary>What ends a session from outside any screen: the SDK's logout and a minor's used-up play time.</summary>
public sealed class SessionTests
{
    private const string Facade = "Facade.Instance()";

    [Theory]
    [InlineData("CMD_ON_NBSDK_NBAN_TIME_RETURN", true, "今日游戏时间已用完，请注意休息")]
    [InlineData("CMD_ON_NBSDK_LOGOUT_SUCCESS", null, "")]
    public async Task The_session_ends_back_on_the_login_screen_without_a_connection(string notification, object? flag, string status)
    {
        await using var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.WalkIntoLobby("Eve");
        // Proves the connection was up beforehand, so its absence at the end is the notification's
        // doing.
        Assert.True(game.LuaTrue("MsgManager.instance:IsConnect(1)"));

        // A null flag sends the name alone, without a body argument.
        LuaManager.Instance.SendNotification(flag is null ? [notification] : [notification, flag]);
        game.StepUntilLua($"{Facade}:HasMediator('LoginMediator')");
        Assert.False(game.LuaTrue($"{Facade}:HasMediator('LobbyMediator')"));
        Assert.False(game.LuaTrue("MsgManager.instance:IsConnect(1)"));
        Assert.Equal(status, Engine.Scene.SceneObject.Find("GameUI/Login")!.Transform.Find("Status")!.SceneObject.GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public async Task Play_time_that_is_not_used_up_changes_nothing()
    {
        await using var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.WalkIntoLobby("Fay");
        LuaManager.Instance.SendNotification("CMD_ON_NBSDK_NBAN_TIME_RETURN", false);
        // There is no event to wait for here, so five frames give a wrongly triggered logout time
        // to show.
        game.Runner.StepFrames(5);
        Assert.True(game.LuaTrue($"{Facade}:HasMediator('LobbyMediator')"));
        Assert.True(game.LuaTrue("MsgManager.instance:IsConnect(1)"));
    }

    [Fact]
    public async Task Switching_account_lands_on_the_server_list_with_the_new_account()
    {
        await using var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.WalkIntoLobby("Gus");
        // The first login's openId is kept to show that the proxy's account really was replaced.
        var first = game.Lua($"return {Facade}:RetrieveProxy('AccountProxy').openId");

        // The SDK reports a switch as the old account's logout, then the new login.
        game.Lua("""
            NBCombineBridgeManager.instance.loginInfo = { openId = "switched", token = "switched-token" }
            Facade.Instance():Notify("CMD_ON_NBSDK_LOGOUT_SUCCESS")
            Facade.Instance():Notify("CMD_ON_NBSDK_LOGIN_SUCCESS")
            """);
        game.StepUntilLua($"{Facade}:HasMediator('ServerListMediator')");
        // Ten more frames let a login screen opened late by the logout half show itself before the
        // check that there is none.
        game.Runner.StepFrames(10);
        Assert.False(game.LuaTrue($"{Facade}:HasMediator('LoginMediator')"));
        Assert.NotEqual(first, game.Lua($"return {Facade}:RetrieveProxy('AccountProxy').openId"));
        Assert.Equal("switched", game.Lua($"return {Facade}:RetrieveProxy('AccountProxy').openId"));
    }
}
