/*
 * Plays SDK answers into the manager and checks which commands reach the Lua scripts. A test sends
 * a JSON envelope through _host.Answer under the receiver name and a callback name, then compares
 * the whole of _host.Names and reads posted arguments with Lua expressions through _host.Read. The
 * envelope's status picks the command, and for some answers UserCenter.luaInit decides whether it
 * is posted. The host and the manager are field initialisers, so they exist, in that order, before
 * the constructor calls InitEvent.
 */
using Engine.Services;
using Host.Sdk.Combine;
using Host.Sdk.Partners;
using Host.Shell;

namespace Host.Tests.Sdk.Combine;

/// <summary>What the manager tells the scripts, read back the way the scripts read it.</summary>
public sealed class CombineNotificationTests : IDisposable
{
    private const string Receiver = "NBCombineBridgeCallback";

    private readonly SdkHost _host = new();
    private readonly NBCombineBridgeManager _manager = NBCombineBridgeManager.instance;

    /// <summary>
    /// xUnit constructs the class anew for each case, theory rows included, so this runs before
    /// every test body.
    /// </summary>
    public CombineNotificationTests() => _manager.InitEvent();

    public void Dispose()
    {
        // Current is static and would outlive the test that set it; the test for a missing store
        // relies on finding null here.
        AppStoreSdk.Current = null;
        _host.Dispose();
    }

    [Fact]
    public void TheFirstLoginPostsLoginSuccessEvenWithoutAnOpenId()
    {
        Login("", "t1");

        Assert.Equal(["CMD_ON_NBSDK_LOGIN_SUCCESS"], _host.Names);
        Assert.True(_manager.hasLogin);
        // The pay test finds its payload at n[2] and n[3], so a length of 1 means that a login is
        // posted without one.
        Assert.Equal(1L, _host.Read(0, "#n"));
    }

    [Fact]
    public void TheSameAccountAgainRefreshesTheRecordSilently()
    {
        Login("o-1", "t1");
        // The open id matches the stored record, so only the token is replaced and the list of
        // names stays at one entry.
        Login("o-1", "t2");

        Assert.Equal(["CMD_ON_NBSDK_LOGIN_SUCCESS"], _host.Names);
        Assert.Equal("t2", _manager.loginInfo.token);
    }

    [Fact]
    public void AnotherAccountWhileLoggedInPostsLogoutThenLogin()
    {
        Login("o-1", "t1");
        Login("o-2", "t2");

        // The logout comes before the second login, so the scripts see the old session end before
        // the new one starts.
        Assert.Equal(["CMD_ON_NBSDK_LOGIN_SUCCESS", "CMD_ON_NBSDK_LOGOUT_SUCCESS", "CMD_ON_NBSDK_LOGIN_SUCCESS"], _host.Names);
        Assert.Equal("o-2", _manager.loginInfo.openId);
    }

    [Fact]
    public void AfterALogoutTheSameAccountLogsInAgain()
    {
        Login("o-1", "t1");
        // A status other than "0" means the logout did not happen: hasLogin stays true and no
        // command is posted.
        _host.Answer(Receiver, "NBCombineLogoutCallback", @"{""status"":""1""}");
        Assert.True(_manager.hasLogin);

        _host.Answer(Receiver, "NBCombineLogoutCallback", @"{""status"":""0""}");
        Assert.False(_manager.hasLogin);
        // With hasLogin still set, this same open id would be the silent refresh; the second login
        // command shows that the logout ended the session.
        Login("o-1", "t3");

        Assert.Equal(["CMD_ON_NBSDK_LOGIN_SUCCESS", "CMD_ON_NBSDK_LOGOUT_SUCCESS", "CMD_ON_NBSDK_LOGIN_SUCCESS"], _host.Names);
    }

    [Theory]
    [InlineData(@"{""status"":""10002"",""message"":""closed""}")]
    [InlineData(@"{""status"":""10001"",""message"":""refused""}")]
    public void CancelledAndFailedLoginsPostNothing(string answer)
    {
        _host.Answer(Receiver, "NBCombineLoginCallback", answer);

        Assert.Empty(_host.Names);
        Assert.False(_manager.hasLogin);
    }

    /// <summary>
    /// Statuses 11004 and 2 share outcome 3, while the other three each have their own.
    /// </summary>
    [Theory]
    [InlineData("0", 1L)]
    [InlineData("11003", 2L)]
    [InlineData("11004", 3L)]
    [InlineData("2", 3L)]
    [InlineData("11005", 4L)]
    public void PayOutcomesReachTheScriptsWithThePaymentRecord(string status, long outcome)
    {
        // Payments are posted whether or not the scripts count as running.
        UserCenter.instance.luaInit = false;

        // Three dollar signs make only triple braces interpolate, so the closing pair of JSON
        // braces stays literal.
        _host.Answer(Receiver, "NBCombinePayCallback", $$$"""{"status":"{{{status}}}","message":"m","data":{"order_id":"sdk-1","game_order_id":"game-2"}}""");

        Assert.Equal(["CMD_SDK_PAY_RETURN"], _host.Names);
        Assert.Equal(outcome, _host.Read(0, "n[2]"));
        // Joining the fields in Lua checks four of them in one read: status 11003 gives
        // "11003|m|sdk-1|game-2". The snake_case members order_id and game_order_id arrive as
        // orderId and gameOrderId.
        Assert.Equal($"{status}|m|sdk-1|game-2", _host.Read(0, "n[3].status..'|'..n[3].message..'|'..n[3].orderId..'|'..n[3].gameOrderId"));
    }

    [Fact]
    public void AnAllowedExitClosesTheApplication()
    {
        _host.Answer(Receiver, "NBCombineExitGameCallback", @"{""status"":""0""}");

        Assert.True(_host.Run.Runtime.Application.IsQuitting);
        Assert.Empty(_host.Names);
    }

    /// <summary>
    /// A refusal leaves the application running in both rows; luaInit only decides whether the
    /// scripts are asked.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "CMD_APP_QUIT_ALERT" })]
    [InlineData(false, new string[0])]
    public void ARefusedExitAsksTheRunningScripts(bool scriptsRunning, string[] posted)
    {
        UserCenter.instance.luaInit = scriptsRunning;

        _host.Answer(Receiver, "NBCombineExitGameCallback", @"{""status"":""1""}");

        Assert.False(_host.Run.Runtime.Application.IsQuitting);
        Assert.Equal(posted, _host.Names);
    }

    [Fact]
    public void ARealNameSuccessReachesOnlyRunningScripts()
    {
        const string verified = @"{""status"":""0"",""message"":""ok"",""data"":{""identity_birthday"":""20100305"",""identity_age"":""15""}}";
        // luaInit has not been set yet, so this success is dropped. It is not kept for later
        // either, since the final list holds a single result.
        _host.Answer(Receiver, "NBCombineRealNameCallback", verified);
        Assert.Empty(_host.Names);

        UserCenter.instance.luaInit = true;
        _host.Answer(Receiver, "NBCombineRealNameCallback", verified);
        // These three answers arrive while the scripts count as running, so it is their status
        // alone that keeps them from being posted.
        _host.Answer(Receiver, "NBCombineRealNameCallback", @"{""status"":""13001"",""data"":{""total_time"":""1"",""remain_time"":""0""}}");
        _host.Answer(Receiver, "NBCombineRealNameCallback", @"{""status"":""13002""}");
        _host.Answer(Receiver, "NBCombineRealNameCallback", @"{""status"":""5""}");

        Assert.Equal(["SDK_CHECK_REAL_NAME_RESULT"], _host.Names);
        Assert.Equal("20100305|15", _host.Read(0, "n[2].identityBirthday..'|'..n[2].identityAge"));
    }

    [Fact]
    public void ProductQueriesAreOnlyLogged()
    {
        // With the scripts marked as running, the empty list of names cannot be put down to the
        // luaInit gate.
        UserCenter.instance.luaInit = true;
        using var log = new LogCapture();

        _host.Answer(Receiver, "NBCombineQueryLocalProductsCallback", @"{""status"":""0"",""data"":{""local_product_infos"":[]}}");
        _host.Answer(Receiver, "NBCombineQueryLocalProductsCallback", @"{""status"":""3"",""message"":""store offline""}");

        Assert.Empty(_host.Names);
        // The prefix filter ignores unrelated log lines; the failure line carries the answer's
        // message after the colon.
        Assert.Equal(["获取本地化商品信息成功", "获取本地化商品信息失败：store offline"], log.Lines.Select(l => l.Text).Where(t => t.StartsWith("获取", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheUpdatePromptGoesToTheStoreAndItsCancelDoesNothing()
    {
        var store = new PromptingStore();
        AppStoreSdk.Current = store;

        _manager.TapUpdateGame();
        // The callback is null until the manager has shown the prompt, so this call also fails the
        // test if the store was never reached.
        store.Cancel!();

        Assert.Equal(1, store.Prompts);
        Assert.Empty(_host.Names);
        Assert.Empty(_host.Bridge.Calls);
    }

    [Fact]
    public void WithoutAStoreTheUpdatePromptIsSkippedWithAWarning()
    {
        using var log = new LogCapture();

        _manager.TapUpdateGame();

        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("update prompt", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptsDriveTheManagerAndReadTheAccount()
    {
        // DoLogin needs an init answer first, otherwise an init would go out in its place.
        // Clearing the calls afterwards leaves only what the script below causes.
        _host.Answer(Receiver, "NBCombineInitCallback", @"{""status"":""0""}");
        _host.Bridge.Calls.Clear();
        _host.Lua("""
            NBCombineBridgeManager.instance:DoLogin()
            NBCombineBridgeManager.instance:DoPay('p1', 'n', '3', 's1', 'One', 'g7', 'Gems', '6', 'go-1', PaySignType.rsa)
            NBCombineBridgeManager.instance:QueryLocalProducts({ 'a', 'b' })
            """);
        Login("o-7", "t7");

        // Lua cannot concatenate a boolean, hence tostring around hasLogin.
        Assert.Equal("o-7|t7|true", _host.Lua("local m = NBCombineBridgeManager.instance return m.loginInfo.openId..'|'..m.loginInfo.token..'|'..tostring(m.hasLogin)"));
        // The script passes ten pay arguments, so notifyExt, vipLevel and notifyURL show their
        // defaults: empty, "0" and empty. The Lua table of products arrives as one comma-joined
        // string.
        Assert.Equal(
        [
            "call NBCombine.doLogin ",
            @"call NBCombine.doPay {""playerId"":""p1"",""playerName"":""n"",""playerLevel"":""3"",""serverId"":""s1"",""serverName"":""One"",""goodsId"":""g7"",""goodsName"":""Gems"",""payAmount"":""6"",""gameOrderId"":""go-1"",""notifyExt"":"""",""vipLevel"":""0"",""paySignType"":""rsa"",""notifyURL"":""""}",
            @"call NBCombine.queryLocalProducts {""products"":""a,b""}",
        ], _host.Bridge.Calls);
    }

    private void Login(string openId, string token) =>
        _host.Answer(Receiver, "NBCombineLoginCallback", $$$"""{"status":"0","message":"","data":{"open_id":"{{{openId}}}","token":"{{{token}}}"}}""");

    /// <summary>
    /// Counts the prompts and keeps the cancel callback without running it, so the test chooses
    /// when the player cancels.
    /// </summary>
    private sealed class PromptingStore : IAppStoreSdk
    {
        public int Prompts { get; private set; }

        public Action? Cancel { get; private set; }

        public void ShowUpdatePrompt(Action onCancel)
        {
            Prompts++;
            Cancel = onCancel;
        }
    }
}
