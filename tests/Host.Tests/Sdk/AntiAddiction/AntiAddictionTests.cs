/*
 * Exercises NBAntiAddictionManager in both directions through an SdkHost. Requests are called on
 * the manager and compared with the calls recorded by the host's bridge; answers are fed in under
 * the receiver's name and compared with the notifications posted to Lua. In those notifications
 * n[2] is the verdict and n[3] the table of values. UserCenter's luaInit flag stands for running
 * scripts and decides whether some answers are posted at all.
 */
using Host.Sdk.AntiAddiction;
using Host.Shell;

namespace Host.Tests.Sdk.AntiAddiction;

public sealed class AntiAddictionTests : IDisposable
{
    private const string Receiver = "NBAntiAddictionBridgeCallback";

    /// <summary>
    /// Maps a short case name to the request it makes, because inline test data can hold strings
    /// but not delegates.
    /// </summary>
    private static readonly Dictionary<string, Action<NBAntiAddictionManager>> Requests = new()
    {
        ["init"] = m => m.DoInit(),
        ["real name"] = m => m.RealName("un-1", "o-2", "20100305", "15", "login"),
        ["check"] = m => m.AntiAddiction("enter"),
        ["limit"] = m => m.LimitPay("p1", "s1", "o-2", "68", "month card"),
        ["limit default"] = m => m.LimitPay("p1", "s1", "o-2", "6"),
        ["time"] = m => m.IsTimeOut(),
    };

    private readonly SdkHost _host = new();

    /// <summary>
    /// The host field is initialised before this body runs, so InitEvent meets a live host. It must
    /// leave no bridge call behind, since the request tests compare the whole call list.
    /// </summary>
    public AntiAddictionTests() => NBAntiAddictionManager.instance.InitEvent();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The bar separates successive bridge calls: init makes two, first the module's init and then
    /// its version registration. The JSON is compared as text, so renaming or reordering members
    /// breaks these cases.
    /// </summary>
    [Theory]
    [InlineData("init", "init NBAntiAddiction |call NBAntiAddiction.registVersion {\"module\":\"antiaddiction\",\"version\":\"1.0.0\",\"language\":\"Engine (C#) + Lua 5.4\"}")]
    [InlineData("real name", "call NBAntiAddiction.realName {\"unionId\":\"un-1\",\"openId\":\"o-2\",\"identityBirthday\":\"20100305\",\"identityAge\":\"15\",\"scene\":\"login\"}")]
    [InlineData("check", "call NBAntiAddiction.antiAddiction {\"scene\":\"enter\"}")]
    [InlineData("limit", "call NBAntiAddiction.limitPay {\"playerId\":\"p1\",\"serverId\":\"s1\",\"openId\":\"o-2\",\"amount\":\"68\",\"extra\":\"month card\"}")]
    [InlineData("limit default", "call NBAntiAddiction.limitPay {\"playerId\":\"p1\",\"serverId\":\"s1\",\"openId\":\"o-2\",\"amount\":\"6\",\"extra\":\"\"}")]
    [InlineData("time", "call NBAntiAddiction.isTimeOut ")]
    public void RequestsGoStraightToTheModuleWithTheirMembersInOrder(string request, string sent)
    {
        Requests[request](NBAntiAddictionManager.instance);

        Assert.Equal(sent.Split('|'), _host.Bridge.Calls);
    }

    [Theory]
    [InlineData("0", "true")]
    [InlineData("1", "false")]
    [InlineData(null, "false")]
    public void PlayTimeAnswersPostWhetherTheTimeIsUpWithTheFourValues(string? status, string timeIsUp)
    {
        UserCenter.instance.luaInit = true;
        // A null status leaves the member out of the answer altogether. It must then read as empty
        // text and count as time not up, the same verdict as status 1.
        var statusMember = status is null ? "" : $"\"status\":\"{status}\",";

        // With three dollar signs a value needs three braces, so the first of the four opening
        // braces is the literal start of the JSON object.
        _host.Answer(Receiver, "NBANTimeOutCallback", $$$"""{{{{statusMember}}}"message":"m","data":{"total_time":"5400","remain_time":"0"}}""");

        Assert.Equal(["CMD_ON_NBSDK_NBAN_TIME_RETURN"], _host.Names);
        Assert.Equal($"{timeIsUp}|{status}|m|5400|0", _host.Read(0, "tostring(n[2])..'|'..n[3].status..'|'..n[3].message..'|'..n[3].totalTime..'|'..n[3].remainTime"));
    }

    [Fact]
    public void AnAllowedPaymentReachesOnlyRunningScripts()
    {
        const string allowed = """{"status":"0","message":"ok","data":{"player_id":"p1","server_id":"s1","open_id":"o-2","amount":"6","extra":"x"}}""";
        // The same allowed answer is sent twice. With luaInit still unset it posts nothing, and it
        // is not kept for later: after the flag is set, one notification appears, from the second
        // answer.
        _host.Answer(Receiver, "NBANLimitPayCallback", allowed);
        Assert.Empty(_host.Names);

        UserCenter.instance.luaInit = true;
        _host.Answer(Receiver, "NBANLimitPayCallback", allowed);

        Assert.Equal(["CMD_SDK_PAY_LIMIT_RETURN"], _host.Names);
        Assert.Equal("true|0|ok|p1|s1|o-2|6|x", _host.Read(0, "tostring(n[2])..'|'..n[3].status..'|'..n[3].message..'|'..n[3].playerId..'|'..n[3].serverId..'|'..n[3].openId..'|'..n[3].amount..'|'..n[3].extra"));
    }

    /// <summary>
    /// A refusal does not wait for luaInit, unlike an approval. An answer without a status also
    /// counts as limited and carries an empty status, giving "|7".
    /// </summary>
    [Theory]
    [InlineData("""{"status":"1","message":"over the monthly limit","data":{"amount":"200"}}""", "1|200")]
    [InlineData("""{"data":{"amount":"7"}}""", "|7")]
    public void ALimitedPaymentIsPostedEvenBeforeTheScriptsRun(string answer, string statusAndAmount)
    {
        _host.Answer(Receiver, "NBANLimitPayCallback", answer);

        Assert.Equal(["CMD_SDK_PAY_LIMIT_RETURN"], _host.Names);
        Assert.Equal("false|" + statusAndAmount, _host.Read(0, "tostring(n[2])..'|'..n[3].status..'|'..n[3].amount"));
    }

    /// <summary>
    /// Status 0 posts true and status 2 posts false; with scripts not running the expected list is
    /// empty even for status 0.
    /// </summary>
    [Theory]
    [InlineData(true, "0", new[] { "CMD_ON_ADDICTION_RESULT_RETURN true" })]
    [InlineData(true, "2", new[] { "CMD_ON_ADDICTION_RESULT_RETURN false" })]
    [InlineData(false, "0", new string[0])]
    public void TheCheckResultReachesOnlyRunningScripts(bool scriptsRunning, string status, string[] posted)
    {
        UserCenter.instance.luaInit = scriptsRunning;

        _host.Answer(Receiver, "NBANAntiAddictionCallback", $$"""{"status":"{{status}}"}""");

        Assert.Equal(posted, _host.Names.Select((name, i) => $"{name} {_host.Read(i, "tostring(n[2])")}"));
    }

    /// <summary>
    /// Neither outcome of a real name answer notifies the scripts, although they are marked as
    /// running here.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    public void RealNameAnswersPostNothing(string status)
    {
        UserCenter.instance.luaInit = true;

        _host.Answer(Receiver, "NBANRealNameCallback", $$"""{"status":"{{status}}","message":"m"}""");

        Assert.Empty(_host.Names);
    }

    /// <summary>
    /// The cases cover an object without the data its method needs, text that is not JSON, and
    /// valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("NBANTimeOutCallback", """{"status":"0","message":"m"}""")]
    [InlineData("NBANLimitPayCallback", """{"status":"1"}""")]
    [InlineData("NBANLimitPayCallback", "no json")]
    [InlineData("NBANAntiAddictionCallback", "[0]")]
    public void AnswersWithoutTheirDataOrNotObjectsAreLoggedAndDropped(string method, string answer)
    {
        // With the flag set, an absent notification shows that the answer was dropped, not that it
        // was held back because scripts were not running.
        UserCenter.instance.luaInit = true;
        using var log = new LogCapture();

        _host.Answer(Receiver, method, answer);

        // Other listeners may pass the logged error on to the scripts; none of this module's notifications may appear.
        Assert.DoesNotContain(_host.Names, name => name is "CMD_ON_ADDICTION_RESULT_RETURN" or "CMD_ON_NBSDK_NBAN_TIME_RETURN" or "CMD_SDK_PAY_LIMIT_RETURN");
        Assert.Contains(log.Errors, e => e.Contains(method, StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptsCallTheManager()
    {
        // Lua leaves out the fifth argument, and the C# default must still reach the bridge as an
        // empty extra.
        _host.Lua("NBAntiAddictionManager.instance:LimitPay('p1', 's1', 'o-2', '30')");

        Assert.Equal(["call NBAntiAddiction.limitPay {\"playerId\":\"p1\",\"serverId\":\"s1\",\"openId\":\"o-2\",\"amount\":\"30\",\"extra\":\"\"}"], _host.Bridge.Calls);
    }
}
