/*
 * Checks the exact text of each bridge call that the manager makes for a request. The host runs
 * without scripts, because only _host.Bridge.Calls is examined here. Account requests are held
 * behind a gate that opens once an init answer has arrived, so Initialise plays one and then
 * clears the recorded calls. Comparing the whole list, not just one entry, makes an extra, missing
 * or reordered call fail the test.
 */
using Host.Sdk.Combine;

namespace Host.Tests.Sdk.Combine;

public sealed class CombineRequestTests : IDisposable
{
    /// <summary>
    /// Follows each init call, so the init tests expect it as the second entry.
    /// </summary>
    private const string Registration = @"call NBCombine.registVersion {""module"":""combine"",""version"":""1.0.0"",""language"":""Engine (C#) + Lua 5.4""}";

    /// <summary>
    /// Attribute arguments must be constants and cannot hold a delegate, so the theories pass a key
    /// and look the request up here. A new request needs an entry here and a matching InlineData
    /// row.
    /// </summary>
    private static readonly Dictionary<string, Action<NBCombineBridgeManager>> Requests = new()
    {
        ["login"] = m => m.DoLogin(),
        ["switch"] = m => m.DoSwitchAccount(),
        ["logout"] = m => m.DoLogout(),
        ["centre"] = m => m.DoUserCenter("p1", "勇者", "12", "s1", "One"),
        ["centre vip"] = m => m.DoUserCenter("p1", "n", "12", "s1", "One", "5"),
        ["pay defaults"] = m => m.DoPay("p1", "n", "12", "s1", "One", "g7", "Gems", "6.00", "go-9", PaySignType.md5),
        ["pay full"] = m => m.DoPay("p1", "n", "12", "s1", "One", "g7", "Gems", "6.00", "go-9", PaySignType.rsa, "3", "ext", "http://n/"),
        ["collect"] = m => m.DoCollectInfo(CollectMethod.levelUp, "p1", "n", "13", "s1", "One", "1700000000"),
        ["collect create"] = m => m.DoCollectInfo(CollectMethod.createRole, "p1", "n", "1", "s1", "One", "0"),
        ["products"] = m => m.QueryLocalProducts(["a", "b"]),
        ["products absent"] = m => m.QueryLocalProducts(null),
        ["products none"] = m => m.QueryLocalProducts([]),
        ["exit"] = m => m.DoExitGame(),
        ["tracking"] = m => m.DoADTrackingReport("PAY", @"{""amount"":6}"),
    };

    private readonly SdkHost _host = new(scripts: false);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("login", "call NBCombine.doLogin ")]
    [InlineData("switch", "call NBCombine.doSwitchAccount ")]
    [InlineData("logout", "call NBCombine.doLogout ")]
    [InlineData("centre", @"call NBCombine.doUserCenter {""playerId"":""p1"",""playerName"":""\u52c7\u8005"",""playerLevel"":""12"",""serverId"":""s1"",""serverName"":""One"",""vipLevel"":""0""}")]
    [InlineData("centre vip", @"call NBCombine.doUserCenter {""playerId"":""p1"",""playerName"":""n"",""playerLevel"":""12"",""serverId"":""s1"",""serverName"":""One"",""vipLevel"":""5""}")]
    [InlineData("pay defaults", @"call NBCombine.doPay {""playerId"":""p1"",""playerName"":""n"",""playerLevel"":""12"",""serverId"":""s1"",""serverName"":""One"",""goodsId"":""g7"",""goodsName"":""Gems"",""payAmount"":""6.00"",""gameOrderId"":""go-9"",""notifyExt"":"""",""vipLevel"":""0"",""paySignType"":""md5"",""notifyURL"":""""}")]
    [InlineData("pay full", @"call NBCombine.doPay {""playerId"":""p1"",""playerName"":""n"",""playerLevel"":""12"",""serverId"":""s1"",""serverName"":""One"",""goodsId"":""g7"",""goodsName"":""Gems"",""payAmount"":""6.00"",""gameOrderId"":""go-9"",""notifyExt"":""ext"",""vipLevel"":""3"",""paySignType"":""rsa"",""notifyURL"":""http://n/""}")]
    [InlineData("collect", @"call NBCombine.doCollectInfo {""method"":""levelUp"",""playerId"":""p1"",""playerName"":""n"",""playerLevel"":""13"",""serverId"":""s1"",""serverName"":""One"",""playerTime"":""1700000000""}")]
    [InlineData("collect create", @"call NBCombine.doCollectInfo {""method"":""createRole"",""playerId"":""p1"",""playerName"":""n"",""playerLevel"":""1"",""serverId"":""s1"",""serverName"":""One"",""playerTime"":""0""}")]
    [InlineData("products", @"call NBCombine.queryLocalProducts {""products"":""a,b""}")]
    [InlineData("products absent", "call NBCombine.queryLocalProducts {}")]
    [InlineData("products none", @"call NBCombine.queryLocalProducts {""products"":""""}")]
    [InlineData("exit", "call NBCombine.doExitGame ")]
    [InlineData("tracking", @"call NBCombine.doADTrackingReport {""event"":""PAY"",""params"":""{\""amount\"":6}""}")]
    public void EveryRequestIsOneCallWithItsMembersInOrder(string request, string sent)
    {
        // Without this, the login, switch and centre rows would record an init instead of their
        // own call.
        Initialise();

        Requests[request](NBCombineBridgeManager.instance);

        Assert.Equal([sent], _host.Bridge.Calls);
    }

    [Fact]
    public void InitSendsTheVersionThenRegistersTheModule()
    {
        // InitEvent is not called first: both calls go out from DoInit itself, before any answer
        // arrives.
        NBCombineBridgeManager.instance.DoInit("2.3.4");

        Assert.Equal([@"init NBCombine {""gameVersion"":""2.3.4""}", Registration], _host.Bridge.Calls);
    }

    [Theory]
    [InlineData("login")]
    [InlineData("switch")]
    [InlineData("centre")]
    public void AccountRequestsBeforeInitialisationAreReplacedByAnInit(string request)
    {
        var manager = NBCombineBridgeManager.instance;
        manager.InitEvent();
        // This init is never answered, so the gate stays closed, but its version is remembered.
        // Clearing the calls removes it, so whatever is recorded next comes from the request.
        manager.DoInit("2.0");
        _host.Bridge.Calls.Clear();

        Requests[request](manager);

        // The request is dropped, not queued: the init goes out again with the version last used.
        Assert.Equal([@"init NBCombine {""gameVersion"":""2.0""}", Registration], _host.Bridge.Calls);
    }

    [Fact]
    public void TheFirstInitUsesTheApplicationVersion()
    {
        // Set before Reset and InitEvent, so the manager sees 9.8.7 at whichever step it reads the
        // version. No DoInit follows, which leaves no earlier version to reuse.
        _host.Run.Runtime.Application.Version = "9.8.7";
        NBCombineBridgeManager.Reset();
        NBCombineBridgeManager.instance.InitEvent();

        NBCombineBridgeManager.instance.DoLogin();

        // Only the init is checked; the registration after it is covered by the tests above.
        Assert.Equal(@"init NBCombine {""gameVersion"":""9.8.7""}", _host.Bridge.Calls[0]);
    }

    /// <summary>
    /// The gate depends on an answer having arrived and not on its status: success, failure and an
    /// answer with no status at all open it alike.
    /// </summary>
    [Theory]
    [InlineData(@"{""status"":""0""}")]
    [InlineData(@"{""status"":""1"",""message"":""init failed""}")]
    [InlineData("{}")]
    public void AnyInitResultOpensTheGate(string answer)
    {
        var manager = NBCombineBridgeManager.instance;
        manager.InitEvent();
        _host.Answer("NBCombineBridgeCallback", "NBCombineInitCallback", answer);

        manager.DoLogin();

        // Nothing was cleared beforehand, so this also shows that InitEvent and the init answer
        // make no bridge call of their own.
        Assert.Equal(["call NBCombine.doLogin "], _host.Bridge.Calls);
    }

    [Fact]
    public void InitConfigReadsTheIdentifiersInOrderAndIdfaNeverLeavesTheHost()
    {
        // Each function answers with a different value, so two identifiers stored in each other's
        // place would show up in the comparison.
        foreach (var (function, value) in new[] { ("getAppId", "app-1"), ("getDeviceId", "dev-2"), ("getChannelId", "ch-3"), ("getPassportCode", "pp-4"), ("getPaymentCode", "pay-5") })
        {
            _host.Bridge.Answers[function] = value;
        }

        var manager = NBCombineBridgeManager.instance;
        // Neither InitEvent nor an init answer comes first, so reading the identifiers is not held
        // back by the gate.
        manager.InitConfig();

        Assert.Equal(
            ["call NBCombine.getAppId ", "call NBCombine.getDeviceId ", "call NBCombine.getChannelId ", "call NBCombine.getPassportCode ", "call NBCombine.getPaymentCode "],
            _host.Bridge.Calls);
        // IDFA is empty although the other five are filled, and the call list above has no request
        // for it.
        Assert.Equal(("app-1", "dev-2", "ch-3", "", "pp-4", "pay-5"), (manager.appId, manager.deviceId, manager.channelId, manager.IDFA, manager.passportCode, manager.paymentCode));
    }

    /// <summary>
    /// Opens the gate by answering the init, then clears the calls so that a test sees only its own
    /// request.
    /// </summary>
    private void Initialise()
    {
        NBCombineBridgeManager.instance.InitEvent();
        _host.Answer("NBCombineBridgeCallback", "NBCombineInitCallback", @"{""status"":""0""}");
        _host.Bridge.Calls.Clear();
    }
}
