using Engine.Scene;
using Engine.Services;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Partners;
using Host.Sdk.Privacy;
using Host.Shell;

namespace Host.Tests.Sdk.Privacy;

/// <summary>
/// The consent answer as a boot sees it: every native call, the bus event and the partner wrappers'
/// log lines land on one timeline, so the order of the consent sequence is checked as it happened.
/// </summary>
public sealed class ConsentTests : IDisposable
{
    private const string Receiver = "NBPrivacyBridgeCallback";
    private const string Agreed = """{"status":"1","message":"","data":{"use_channel_privacy":"0"}}""";

    private static readonly string[] Partners =
        ["TrackingManager", "GravitySDKManager", "BuglyManager", "KVRShareSDK", "JPushManager", "SobotManager", "GDTManager", "ByteDanceAppLog", "ThinkingAnalyticsManager"];

    private readonly SdkHost _host = new(scripts: false);
    private readonly List<string> _timeline = [];
    private readonly MyEventHandlerX _onPrivacyBack;
    private string _stateAtRelease = "";

    public ConsentTests()
    {
        _host.Run.Runtime.Application.Version = "3.1.0";
        _host.Bridge.Answers["getDeviceId"] = "dev-42";
        _host.Bridge.Observer = _timeline.Add;
        Log.MessageReceived += OnLog;
        _onPrivacyBack = _ =>
        {
            _timeline.Add("event CMD_PRIVACY_BACK");
            _stateAtRelease = $"{UserCenter.deviceUniqueId}|{UserCenter.packageName}|{NBCombineBridgeManager.instance.deviceId}";
            return null;
        };
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_PRIVACY_BACK, _onPrivacyBack);

        var boot = new SceneObject("boot");
        boot.AddComponent<GravitySDKManager>();
        boot.AddComponent<BuglyManager>();
        boot.AddComponent<KVRShareSDK>();
        boot.AddComponent<JPushManager>();
        boot.AddComponent<SobotManager>();
        boot.AddComponent<GDTManager>();
        boot.AddComponent<ByteDanceAppLog>();
        boot.AddComponent<ThinkingAnalyticsManager>();

        NBPrivacyManager.instance.InitEvent();
        NBCombineBridgeManager.instance.InitEvent();
        NBAntiAddictionManager.instance.InitEvent();
        _timeline.Clear();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_PRIVACY_BACK, _onPrivacyBack);
        UserCenter.deviceUniqueId = string.Empty;
        UserCenter.packageName = string.Empty;
        _host.Dispose();
    }

    [Fact]
    public void AgreementRunsTheSequenceInItsFixedOrder()
    {
        _host.Answer(Receiver, "NBPRAuthCallback", Agreed);

        Assert.Equal(
        [
            "call NBCombine.getAppId ",
            "call NBCombine.getDeviceId ",
            "call NBCombine.getChannelId ",
            "call NBCombine.getPassportCode ",
            "call NBCombine.getPaymentCode ",
            "partner TrackingManager",
            "partner GravitySDKManager",
            "partner BuglyManager",
            @"init NBCombine {""gameVersion"":""3.1.0""}",
            @"call NBCombine.registVersion {""module"":""combine"",""version"":""1.0.0"",""language"":""Engine (C#) + Lua 5.4""}",
            "init NBAntiAddiction ",
            @"call NBAntiAddiction.registVersion {""module"":""antiaddiction"",""version"":""1.0.0"",""language"":""Engine (C#) + Lua 5.4""}",
            "event CMD_PRIVACY_BACK",
            "partner KVRShareSDK",
            "partner JPushManager",
            "partner SobotManager",
            "partner GDTManager",
            "partner ByteDanceAppLog",
            "partner ThinkingAnalyticsManager",
            @"call NBCombine.doADTrackingReport {""event"":""START"",""params"":""""}",
        ], _timeline);
        Assert.Equal($"{DeviceInfo.UniqueIdentifier}|game|dev-42", _stateAtRelease);
        Assert.False(NBPrivacyManager.instance.hasChannelPrivacy);
        Assert.False(_host.Run.Runtime.Application.IsQuitting);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void TheChannelPrivacyFlagIsYesOnlyForOne(string used, bool hasChannelPrivacy)
    {
        _host.Answer(Receiver, "NBPRAuthCallback", $$$"""{"status":"1","data":{"use_channel_privacy":"{{{used}}}"}}""");

        Assert.Equal(hasChannelPrivacy, NBPrivacyManager.instance.hasChannelPrivacy);
        Assert.Contains("event CMD_PRIVACY_BACK", _timeline);
    }

    [Theory]
    [InlineData("""{"status":"0","data":{"use_channel_privacy":"1"}}""")]
    [InlineData("""{"status":"","data":{}}""")]
    [InlineData("""{"status":1,"data":{}}""")]
    [InlineData("""{"status":true,"data":{}}""")]
    public void AnythingButAgreementQuitsAndStartsNothing(string answer)
    {
        _host.Answer(Receiver, "NBPRAuthCallback", answer);

        // A numeric 1 reads as the text "1" and agrees; everything else quits.
        var agreed = answer.Contains("\"status\":1", StringComparison.Ordinal);
        Assert.Equal(!agreed, _host.Run.Runtime.Application.IsQuitting);
        Assert.Equal(agreed, _timeline.Contains("event CMD_PRIVACY_BACK"));
        if (!agreed)
        {
            Assert.Empty(_timeline);
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""["status","1"]""")]
    [InlineData("""{"status":"1"}""")]
    [InlineData("""{"status":"1","data":"1"}""")]
    public void AnUnreadableAnswerIsDroppedAndTheBootKeepsWaiting(string answer)
    {
        using var log = new LogCapture();

        _host.Answer(Receiver, "NBPRAuthCallback", answer);

        Assert.Empty(_timeline);
        Assert.Contains(log.Errors, e => e.Contains("NBPRAuthCallback", StringComparison.Ordinal));
        Assert.False(_host.Run.Runtime.Application.IsQuitting);

        _host.Answer(Receiver, "NBPRAuthCallback", Agreed);
        Assert.Contains("event CMD_PRIVACY_BACK", _timeline);
    }

    [Fact]
    public void AFailingStepEndsTheSequenceBeforeTheBootIsReleased()
    {
        _host.Bridge.Observer = line =>
        {
            _timeline.Add(line);
            if (line.StartsWith("init NBCombine", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("native init broke");
            }
        };
        using var log = new LogCapture();

        _host.Answer(Receiver, "NBPRAuthCallback", Agreed);

        Assert.Equal(@"init NBCombine {""gameVersion"":""3.1.0""}", _timeline[^1]);
        Assert.DoesNotContain("event CMD_PRIVACY_BACK", _timeline);
        Assert.Contains(log.Errors, e => e.Contains("native init broke", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryAgreementRunsTheWholeSequenceAgain()
    {
        _host.Answer(Receiver, "NBPRAuthCallback", Agreed);
        _host.Answer(Receiver, "NBPRAuthCallback", Agreed);

        Assert.Equal(2, _timeline.Count(e => e == "event CMD_PRIVACY_BACK"));
        Assert.Equal(2, _timeline.Count(e => e.StartsWith("call NBCombine.doADTrackingReport", StringComparison.Ordinal)));
    }

    // A wrapper's calls log lines starting with its name; one step may log several, counted once.
    private void OnLog(LogMessage message)
    {
        var partner = Partners.FirstOrDefault(p => message.Text.StartsWith(p + ".", StringComparison.Ordinal));
        if (partner is not null && (_timeline.Count == 0 || _timeline[^1] != "partner " + partner))
        {
            _timeline.Add("partner " + partner);
        }
    }
}
