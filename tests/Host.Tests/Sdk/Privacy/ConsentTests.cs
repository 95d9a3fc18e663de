/*
 * Drives the consent callback through the scene message that carries the native answer, and checks
 * which start-up steps follow and in what order. The constructor adds the partner wrappers, hooks
 * the bus event and calls InitEvent on the three managers, then clears the timeline so that a test
 * sees only what its answer caused. An agreement runs the sequence, another status quits the
 * application, and an unreadable answer is logged and ignored. The sequence also writes static
 * ids, which Dispose empties.
 */
using Engine.Scene;
using Engine.Services;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Partners;
using Host.Sdk.Privacy;
using Host.Shell;
using Host.Tests.Sdk.Partners;

namespace Host.Tests.Sdk.Privacy;

/// <summary>
/// The consent answer as a boot sees it: every native call, the bus event and the partner wrappers'
/// log lines land on one timeline, so the order of the consent sequence is checked as it happened.
/// </summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// Name of the scene object that SdkHost.Answer looks up; with a mismatch it fails before any
    /// message is sent.
    /// </summary>
    private const string Receiver = "NBPrivacyBridgeCallback";
    private const string Agreed = """{"status":"1","message":"","data":{"use_channel_privacy":"0"}}""";

    /// <summary>
    /// Created before the partner seams and disposed after them; scripts are off because no test
    /// here reads Lua state.
    /// </summary>
    private readonly SdkHost _host = new(scripts: false);
    private readonly PartnerSeams _partners = new();
    private readonly List<string> _timeline = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly MyEventHandlerX _onPrivacyBack;
    private string _stateAtRelease = "";

    public ConsentTests()
    {
        _host.Run.Runtime.Application.Version = "3.1.0";
        _host.Bridge.Answers["getDeviceId"] = "dev-42";
        _host.Bridge.Observer = _timeline.Add;
        _partners.Recorder.Observer = call => _timeline.Add("partner " + call);
        _onPrivacyBack = _ =>
        {
            _timeline.Add("event CMD_PRIVACY_BACK");
            // Taken inside the event, because only there can it be seen that the ids were set
            // before the boot is released, not merely by the end of the sequence.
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
        // Enabling a wrapper can already record calls, as SobotManager does, so the set-up lines
        // are dropped here.
        _timeline.Clear();
    }

    public void Dispose()
    {
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_PRIVACY_BACK, _onPrivacyBack);
        // The sequence writes these static ids, which would otherwise carry over into the next
        // test.
        UserCenter.deviceUniqueId = string.Empty;
        UserCenter.packageName = string.Empty;
        _partners.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void AgreementRunsTheSequenceInItsFixedOrder()
    {
        _host.Answer(Receiver, "NBPRAuthCallback", Agreed);

        // The ids are read first and later steps use them: "dev-42" from getDeviceId reappears in
        // Start, Initialize and SetUserId. Both native inits and their registrations precede the
        // event that releases the boot; the remaining partners start after it, and the START
        // report closes the list. A native call without info ends in a space.
        Assert.Equal(
        [
            "call NBCombine.getAppId ",
            "call NBCombine.getDeviceId ",
            "call NBCombine.getChannelId ",
            "call NBCombine.getPassportCode ",
            "call NBCombine.getPaymentCode ",
            @"partner Init(""0123456789abcdef0123456789abcdef"", ""8"", null, null, null, null)",
            @"partner Start(""LocalAnalyticsAccessToken0000001"", ""dev-42"", Normal, ""nimbo"")",
            @"partner EnableAutoTrack({auto_track_key: ""auto_track_value""})",
            @"partner Initialize(""dev-42"", """", 1, """", true, InitializeCallbackImpl)",
            @"partner Init(""3e5a7c9b1d"")",
            "partner EnableExceptionHandler()",
            "partner SetAutoReportLogLevel(Error)",
            @"partner SetUserId(""dev-42"")",
            @"init NBCombine {""gameVersion"":""3.1.0""}",
            @"call NBCombine.registVersion {""module"":""combine"",""version"":""1.0.0"",""language"":""Engine (C#) + Lua 5.4""}",
            "init NBAntiAddiction ",
            @"call NBAntiAddiction.registVersion {""module"":""antiaddiction"",""version"":""1.0.0"",""language"":""Engine (C#) + Lua 5.4""}",
            "event CMD_PRIVACY_BACK",
            "partner SubmitPolicyGrantResult(true)",
            "partner SetAuth(true)",
            @"partner Init(""boot"")",
            @"partner Init(null, ""c0ffee00c0ffee00c0ffee00c0ffee00"", """")",
            "partner OpenApplicationClass()",
            @"partner GetStaticField(""instance"")",
            @"partner Init(null, ""1100000001"", ""a1b2c3d4e5f60718293a4b5c6d7e8f90"")",
            "partner Dispose()",
            @"partner OnInit(""100001"", ""nimbo"")",
            @"partner Start(""5f3c8a1e9b7d4c2a8e6f1b3d5a7c9e0f"", ""http://127.0.0.1/collect"")",
            @"call NBCombine.doADTrackingReport {""event"":""START"",""params"":""""}",
        ], _timeline);
        // deviceUniqueId comes from the runtime's own identifier, while the combine manager holds
        // the native "dev-42".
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
        // Three dollar signs make {{{used}}} the interpolation, so the JSON's own single and
        // double braces stay literal.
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
            // Refusal stops before the first id is read, so not even a native call is recorded.
            Assert.Empty(_timeline);
        }
    }

    /// <summary>
    /// The rows fail at different depths: no JSON, an array at the root, no data member, and data
    /// that is text. An empty data object, by contrast, is accepted in the test above.
    /// </summary>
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

        // The bad answer leaves the callback in place, so a later good one still starts the
        // sequence.
        _host.Answer(Receiver, "NBPRAuthCallback", Agreed);
        Assert.Contains("event CMD_PRIVACY_BACK", _timeline);
    }

    [Fact]
    public void AFailingStepEndsTheSequenceBeforeTheBootIsReleased()
    {
        _host.Bridge.Observer = line =>
        {
            // Added before the throw, so the failing init is the last entry and shows that nothing
            // was recorded after it.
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

        // The sequence has no run-once guard: a second agreement posts the event and the START
        // report again.
        Assert.Equal(2, _timeline.Count(e => e == "event CMD_PRIVACY_BACK"));
        Assert.Equal(2, _timeline.Count(e => e.StartsWith("call NBCombine.doADTrackingReport", StringComparison.Ordinal)));
    }
}
