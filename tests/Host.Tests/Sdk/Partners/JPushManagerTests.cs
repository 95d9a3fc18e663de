/*
 * Tests JPushManager in both directions: calls going out to the push SDK, compared as recorded
 * text, and SDK messages coming back to the scripts. Requests that carry a sequence number share
 * one counter on the component, which starts at 1. Incoming messages arrive by method name on the
 * scene object and are passed to the script facade only while UserCenter's luaInit is set. The
 * facade and the fakes are created before the component, and each test gets a fresh set.
 */
using Engine.Scene;
using Engine.Services;
using Host.Sdk.Partners;
using Host.Shell;
using HostTestSupport;

namespace Host.Tests.Sdk.Partners;

public sealed class JPushManagerTests : IDisposable
{
    private readonly RecordingFacade _facade = new();
    private readonly PartnerSeams _seams = new();
    private readonly JPushManager _push;

    public JPushManagerTests()
    {
        // Field initialisers run before this body, so the fakes are already in place. The object's
        // name matters, because Init passes it to the SDK.
        _push = new SceneObject("push").AddComponent<JPushManager>();
    }

    public void Dispose()
    {
        _seams.Dispose();
        _facade.Dispose();
    }

    [Fact]
    public void ConsentAuthorisesThenStartsWithTheComponentsOwnObject()
    {
        Assert.Same(_push, JPushManager.instance);
        Assert.False(_push.isInit);

        // Nothing is sent before consent; authorisation then has to come ahead of Init.
        _push.SetPrivacyBack(true);

        Assert.Equal(["SetAuth(true)", "Init(\"push\")"], _seams.Calls);
        Assert.True(_push.isInit);
    }

    [Fact]
    public void SequencedRequestsNumberOneByOneWhateverTheirKind()
    {
        _push.SetTags("[\"a\",\"b\"]");
        _push.SetAlias("hero");
        _push.CleanTags();
        _push.SetMobileNumberAndroid("13800000000");
        _push.CheckTagBindState("a");
        // An empty tag list is still sent and still uses up a number.
        _push.SetTags("[]");

        Assert.Equal(
            ["SetTags(1, [\"a\", \"b\"])", "SetAlias(2, \"hero\")", "CleanTags(3)", "SetMobileNumber(4, \"13800000000\")", "CheckTagBindState(5, \"a\")", "SetTags(6, [])"],
            _seams.Calls);
        // The property holds the next number to give out, so after six requests it is 7.
        Assert.Equal(7, _push.sequence);
    }

    /// <summary>
    /// Valid JSON that is not an array and text that is not JSON both give an empty list. A null
    /// list would make string.Join throw, so null is ruled out as well.
    /// </summary>
    [Theory]
    [InlineData("[\"vip\",\"cn\"]", "vip,cn")]
    [InlineData("[]", "")]
    [InlineData("null", "")]
    [InlineData("\"vip\"", "")]
    [InlineData("not json", "")]
    [InlineData("", "")]
    public void TagTextsBecomeListsAndAnythingElseAnEmptyOne(string json, string expected) =>
        Assert.Equal(expected, string.Join(",", _push.Json2List(json)));

    [Fact]
    public void ValidTagsComeBackAsABareJsonArray()
    {
        // Plays the SDK's filter by dropping one tag, so the result shows that the answer is used
        // rather than the input.
        _seams.Recorder.Answer(nameof(IPushSdk.FilterValidTags), args => ((List<string>)args[0]!).Where(t => t != "bad tag").ToList());

        Assert.Equal("[\"ok\",\"fine\"]", _push.FilterValidTags("[\"ok\",\"bad tag\",\"fine\"]"));
        Assert.Equal("[]", _push.FilterValidTags("[]"));
    }

    [Fact]
    public void OperationsOfThePhonesOtherPlatformDoNothing()
    {
        _push.SetBadge(3);
        _push.ResetBadge();
        _push.SetApplicationIconBadgeNumber(0);
        _push.SetLocalNotification(5, "text", 1, "key");
        _push.ClearAllLocalNotifications();

        // The getter answers 0 by itself, without asking the SDK.
        Assert.Equal(0, _push.GetApplicationIconBadgeNumber());
        Assert.Empty(_seams.Calls);
    }

    [Fact]
    public void ForwardedOperationsKeepTheirArguments()
    {
        _seams.Recorder.Answer(nameof(IPushSdk.GetRegistrationId), _ => "1a2b3c");
        _seams.Recorder.Answer(nameof(IPushSdk.IsPushStopped), _ => true);

        _push.AddLocalNotification(1, "come back", "Hero", 7, 60, "{\"k\":1}");
        // The date parts are all different, so two swapped arguments would show in the recorded
        // text.
        _push.AddLocalNotificationByDate(1, "event", "Hero", 8, 2027, 1, 2, 3, 4, 5, "{}");
        // 3,600,000,000 is above int.MaxValue, so the interval has to stay a long all the way
        // through.
        _push.SetGeofenceInterval(3_600_000_000L);
        _push.SetSilenceTime(22, 30, 7, 0);

        Assert.Equal("1a2b3c", _push.GetRegistrationId());
        Assert.True(_push.IsPushStopped());
        Assert.Equal(
            [
                "AddLocalNotification(1, \"come back\", \"Hero\", 7, 60, \"{\"k\":1}\")",
                "AddLocalNotificationByDate(1, \"event\", \"Hero\", 8, 2027, 1, 2, 3, 4, 5, \"{}\")",
                "SetGeofenceInterval(3600000000)",
                "SetSilenceTime(22, 30, 7, 0)",
                "GetRegistrationId()",
                "IsPushStopped()",
            ],
            _seams.Calls);
    }

    /// <summary>
    /// Each row pairs the method name the SDK sends to with the notification the scripts should
    /// receive.
    /// </summary>
    [Theory]
    [InlineData("OnJPushTagOperateResult", JPushManager.JPush_OnJPushTagOperateResult)]
    [InlineData("OnReceiveMessage", JPushManager.JPush_OnReceiveMessage)]
    [InlineData("OnReceiveNotification", JPushManager.JPush_OnReceiveNotification)]
    [InlineData("OnOpenNotification", JPushManager.JPush_OnOpenNotification)]
    [InlineData("OnJPushAliasOperateResult", JPushManager.JPush_OnJPushAliasOperateResult)]
    [InlineData("OnGetRegistrationId", JPushManager.JPush_OnGetRegistrationId)]
    [InlineData("OnMobileNumberOperatorResult", JPushManager.JPush_OnMobileNumberOperatorResult)]
    public void SdkMessagesReachTheScriptsOnlyWhileTheyRunAndAreAlwaysLogged(string method, string notification)
    {
        using var log = new LogCapture();

        // The scripts are not marked as running yet, so this first message is logged and goes no
        // further.
        _push.SceneObject.SendMessage(method, "{\"n\":1}");
        // This flag outlives the test; PartnerSeams.Dispose sets it back to false.
        UserCenter.instance.luaInit = true;
        _push.SceneObject.SendMessage(method, "{\"n\":2}");

        Assert.Equal([notification + " {\"n\":2}"], _facade.Received);
        // Both messages are logged, the undelivered one too. Matching name and payload together
        // leaves out unrelated lines.
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains(notification, StringComparison.Ordinal) && l.Text.Contains("{\"n\":", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAnSdkCallsAreLoggedAndSkippedButStillTakeANumber()
    {
        // Empties the seams early to imitate a missing SDK. The Dispose after the test merely
        // assigns the same values again, and the recorder stays readable.
        _seams.Dispose();
        using var log = new LogCapture();

        _push.SetAlias("hero");
        _push.GetAllTags();

        Assert.Empty(_seams.Calls);
        // Both skipped requests took a number, 1 and 2, so the next is 3.
        Assert.Equal(3, _push.sequence);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Debug && l.Text.Contains("JPushManager.SetAlias skipped", StringComparison.Ordinal));
    }
}
