/*
 * Tests three analytics wrappers, GravitySDKManager, ThinkingAnalyticsManager and TrackingManager,
 * by comparing the SDK calls they make with expected text. Each wrapper is reached either by
 * adding its component or through its static instance, which supplies a manager when a test has
 * added none. JSON text given to the Gravity wrapper is turned into a property map, or into null
 * when it is not an object. Where a log line is part of the behaviour, a LogCapture is opened
 * before the call that writes it.
 */
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Sdk.Partners;

namespace Host.Tests.Sdk.Partners;

public sealed class AnalyticsWrapperTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly PartnerSeams _seams = new();

    public void Dispose()
    {
        _seams.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void StartingTheEngineTakesItsComponentStartsAndTracksAllAppEvents()
    {
        var holder = new SceneObject("sdk");
        var manager = holder.AddComponent<GravitySDKManager>();
        // The component is present before the start, so the manager has to adopt it; the
        // Assert.Single below would fail if it added a second one.
        var existing = holder.AddComponent<AnalyticsEngineComponent>();

        manager.StartGravityEngine("Token0123456789abcdefghijklmnopqr", "device-1", "nimbo");

        Assert.Same(manager, GravitySDKManager.Instance);
        Assert.Same(existing, manager.EngineComponent);
        Assert.Single(holder.GetComponents<AnalyticsEngineComponent>());
        Assert.Equal(("Token0123456789abcdefghijklmnopqr", "device-1", "nimbo"), (manager.AccessToken, manager.ClientId, manager.Channel));
        // The SDK receives the start mode between client id and channel, and auto tracking is
        // switched on only after the start.
        Assert.Equal(
            ["Start(\"Token0123456789abcdefghijklmnopqr\", \"device-1\", Normal, \"nimbo\")", "EnableAutoTrack({auto_track_key: \"auto_track_value\"})"],
            _seams.Calls);
    }

    [Fact]
    public void WithoutARegisteredManagerOneIsMadeThatAddsTheEngineComponent()
    {
        // No manager was added here, so reading Instance creates one, and later reads return the
        // same object.
        var manager = GravitySDKManager.Instance;

        manager.StartGravityEngine("t", "c", "nimbo");

        Assert.Same(manager, GravitySDKManager.Instance);
        Assert.NotNull(manager.SceneObject.GetComponent<AnalyticsEngineComponent>());
        Assert.Same(ThinkingAnalyticsManager.instance, ThinkingAnalyticsManager.instance);
    }

    /// <summary>
    /// An array, a bare number, broken text and empty text all give null properties, yet the event
    /// itself is still sent.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":3,\"name\":\"ann\"}", "Track(\"e\", {level: 3, name: \"ann\"})")]
    [InlineData("[1,2]", "Track(\"e\", null)")]
    [InlineData("42", "Track(\"e\", null)")]
    [InlineData("{broken", "Track(\"e\", null)")]
    [InlineData("", "Track(\"e\", null)")]
    public void TrackPassesOnlyAJsonObjectAsPropertiesAndAlwaysTracks(string json, string call)
    {
        using var log = new LogCapture();

        GravitySDKManager.Instance.Track("e", json);

        Assert.Equal([call], _seams.Calls);
        // The log line carries the text exactly as passed in, even when it could not be used as
        // properties.
        Assert.Contains("Track eventName:e, json:" + json, log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void UserPropertyOperationsReadTheirJsonTheSameWay()
    {
        var manager = GravitySDKManager.Instance;
        manager.UserSet("{\"vip\":true}");
        // An array is valid JSON but not an object, so the call goes out with null.
        manager.UserAdd("[\"x\"]");
        manager.TrackWechatAdShowEvent("banner", "unit-1", "{\"slot\":\"top\"}");

        Assert.Equal(
            ["UserSet({vip: true})", "UserAdd(null)", "TrackWechatAdShow(\"banner\", \"unit-1\", {slot: \"top\"})"],
            _seams.Calls);
    }

    [Fact]
    public void EndTimeEventTracksThePlainEvent()
    {
        GravitySDKManager.Instance.StartTimeEvent("battle");
        // Ending a timed event reaches the SDK as an ordinary Track with null properties, not as a
        // separate end call.
        GravitySDKManager.Instance.EndTimeEvent("battle");

        Assert.Equal(["StartTimeEvent(\"battle\")", "Track(\"battle\", null)"], _seams.Calls);
    }

    [Fact]
    public void APaymentIsLoggedWithItsFiveValuesAndTracked()
    {
        using var log = new LogCapture();

        GravitySDKManager.Instance.TrackPayEvent(600, "CNY", "order-9", "gems", "wechat");

        // The currency is logged under the label payType, and the order of the labels follows the
        // order of the arguments.
        Assert.Contains("TrackPayEvent payAmount:600, payType:CNY, orderId:order-9, payReason:gems, payMethod:wechat", log.Lines.Select(l => l.Text));
        Assert.Equal(["TrackPay(600, \"CNY\", \"order-9\", \"gems\", \"wechat\")"], _seams.Calls);
    }

    [Fact]
    public void InitialisingPassesVersionOneAndAttributionSyncAndItsCallbackMarksSuccess()
    {
        // Removes a mark left by an earlier success; otherwise the check for 0 after the failure
        // could not be relied on.
        Preferences.DeleteKey(InitializeCallbackImpl.IsInitializeKey);
        IAnalyticsInitializeCallback? callback = null;
        _seams.Recorder.Answer(nameof(IAnalyticsEngineSdk.Initialize), args =>
        {
            // The callback is the sixth argument. Keeping it lets the test play the SDK and report
            // failure and success itself.
            callback = (IAnalyticsInitializeCallback)args[5]!;
            return null;
        });

        GravitySDKManager.Instance.Initialize("device-1", "", "");
        Assert.Equal(["Initialize(\"device-1\", \"\", 1, \"\", true, InitializeCallbackImpl)"], _seams.Calls);

        using var log = new LogCapture();
        // A failure is only logged and leaves the mark at 0.
        callback!.onFailed("no network");
        Assert.Equal(0, Preferences.GetInt(InitializeCallbackImpl.IsInitializeKey));
        Assert.Contains(log.Lines, l => l.Text.Contains("no network", StringComparison.Ordinal));

        callback.onSuccess(new Dictionary<string, object?>());
        Assert.Equal(1, Preferences.GetInt(InitializeCallbackImpl.IsInitializeKey));
        // Success also flushes, and nothing is sent to the SDK after that.
        Assert.Equal("Flush()", _seams.Calls[^1]);
    }

    [Fact]
    public void ResettingTheClientIdKeepsTheNewOne()
    {
        GravitySDKManager.Instance.ResetClientID("c2");

        Assert.Equal("c2", GravitySDKManager.Instance.ClientId);
        Assert.Equal(["ResetClientId(\"c2\")"], _seams.Calls);
    }

    [Fact]
    public void TheSecondServiceStartsWithItsSettingsAndTracksMaps()
    {
        var manager = new SceneObject("ta").AddComponent<ThinkingAnalyticsManager>();
        var properties = manager.GetDicStringAndObject();
        properties["level"] = 5;

        manager.Init();
        manager.Login("account-1");
        manager.Track("level_up", properties);

        Assert.Same(manager, ThinkingAnalyticsManager.instance);
        // The map handed out earlier now holds level, so an empty one here shows that each call
        // returns a new map.
        Assert.Empty(manager.GetDicStringAndObject());
        var settings = PartnerSettings.Current;
        Assert.Equal(
            [$"Start(\"{settings.EventAnalyticsAppId}\", \"{settings.EventAnalyticsServerUrl}\")", "Login(\"account-1\")", "Track(\"level_up\", {level: 5})"],
            _seams.Calls);
        // The app id in the settings must be exactly 32 lowercase hexadecimal digits.
        Assert.Matches("^[0-9a-f]{32}$", settings.EventAnalyticsAppId);
    }

    [Fact]
    public void AttributionLeavesTheOptionalStartArgumentsEmptyAndSearchAdsOff()
    {
        var tracking = TrackingManager.instance;
        var custom = tracking.GetStringObjectDic();
        custom["server"] = "s1";

        tracking.PreInit("key");
        tracking.Init("key", "8");
        // The wrapper sends false whatever is asked for here, as the recorded SetAsaEnable(false)
        // shows.
        tracking.SetASAEnable(true);
        tracking.Setryzf("t-1", "alipay", "CNY", 6.5f, custom);

        Assert.Same(tracking, TrackingManager.instance);
        // The wrapper's Init takes two values, and the four remaining SDK parameters are filled
        // with null.
        Assert.Equal(
            ["PreInit(\"key\")", "Init(\"key\", \"8\", null, null, null, null)", "SetAsaEnable(false)", "SetPayment(\"t-1\", \"alipay\", \"CNY\", 6.5, {server: \"s1\"})"],
            _seams.Calls);
    }
}
