/*
 * Exercises the ByteDanceAppLog and GDTManager components against recording fakes and compares the
 * calls that arrive, in order, as text. Both components open their class handles when they are
 * first enabled, so adding one to an active object already records calls; tests that only care
 * about later calls clear the list first. Calls are recorded before their prepared answer runs,
 * which is why a call that throws still shows up.
 */
using Engine.Headless;
using Engine.Scene;
using Host.Sdk.Partners;

namespace Host.Tests.Sdk.Partners;

public sealed class AdvertisingWrapperTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in this order, so the fakes are in place before a test adds a
    /// component; Dispose goes the opposite way.
    /// </summary>
    private readonly HeadlessRunner _run = new();
    private readonly PartnerSeams _seams = new();

    public void Dispose()
    {
        _seams.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void TheAppLogTakesItsClassesWhenFirstEnabledAndStartsWithItsSettings()
    {
        var appLog = new SceneObject("applog").AddComponent<ByteDanceAppLog>();
        appLog.Init();

        var settings = PartnerSettings.Current;
        Assert.Same(appLog, ByteDanceAppLog.instance);
        // The two opening calls come from adding the component and only the third from Init.
        Assert.Equal(["OpenGameClass()", "OpenGameReport()", $"OnInit(\"{settings.AppLogAppId}\", \"{settings.AppLogChannel}\")"], _seams.Calls);
        Assert.Matches("^[0-9]{6}$", settings.AppLogAppId);
    }

    [Fact]
    public void APurchaseWithoutCurrencySendsYuanSixthAndAddictionEventsComeFirst()
    {
        var appLog = new SceneObject("applog").AddComponent<ByteDanceAppLog>();
        _seams.Calls.Clear();

        // Without a currency the yuan sign is sent. The wrapper takes currency as its last
        // parameter but passes it sixth, ahead of the success flag and the amount.
        appLog.onEventPurchase("gems", "pack", "p1", 2, "wechat", true, 600);
        appLog.onEventPurchase("gems", "pack", "p1", 2, "wechat", false, 600, "USD");
        // The wrapper puts the fixed event name game_addiction in front of the two values given
        // here.
        appLog.APPLodAction("minutes", "90");
        appLog.OnLoginEvent("guest", true);

        Assert.Equal(
            [
                "OnEventPurchase(\"gems\", \"pack\", \"p1\", 2, \"wechat\", \"¥\", true, 600)",
                "OnEventPurchase(\"gems\", \"pack\", \"p1\", 2, \"wechat\", \"USD\", false, 600)",
                "OnGameEventAddiction(\"game_addiction\", \"minutes\", \"90\")",
                "OnEventLogin(\"guest\", true)",
            ],
            _seams.Calls);
    }

    [Fact]
    public void AnotherStaticEventReleasesItsClassAlsoWhenTheCallFails()
    {
        var appLog = new SceneObject("applog").AddComponent<ByteDanceAppLog>();
        _seams.Calls.Clear();

        appLog.onOtherStaticEventPut("onEventCustom", "a", 1);
        // The answer applies to later CallStatic calls only, so the first event succeeds and the
        // second throws. The Dispose recorded after each shows that the handle is released on both
        // paths.
        _seams.Recorder.Answer(nameof(IPartnerClass.CallStatic), _ => throw new InvalidOperationException("no such method"));
        Assert.Throws<InvalidOperationException>(() => appLog.onOtherStaticEventPut("missing"));

        Assert.Equal(
            ["OpenEventClass()", "CallStatic(\"onEventCustom\", [\"a\", 1])", "Dispose()", "OpenEventClass()", "CallStatic(\"missing\", [])", "Dispose()"],
            _seams.Calls);
    }

    [Fact]
    public void ConversionStartsWithTheApplicationInstanceAndReleasesItsClassAlsoOnFailure()
    {
        var application = new object();
        // Other field names answer null, so reading the wrong field would make the Assert.Same
        // below fail.
        _seams.Recorder.Answer(nameof(IPartnerClass.GetStaticField), args => (string)args[0]! == GDTManager.ApplicationInstanceField ? application : null);
        object? startedWith = null;
        // The recorded text shows the argument merely as Object, so the instance itself is
        // captured to compare identity.
        _seams.Recorder.Answer(nameof(IConversionActions.Init), args =>
        {
            startedWith = args[0];
            return null;
        });
        var gdt = new SceneObject("gdt").AddComponent<GDTManager>();
        gdt.userActionSetId = "1200";
        gdt.appSecretKey = "secret";

        gdt.Init();
        Assert.Same(application, startedWith);
        // A new answer for the same method takes the place of the earlier one, so the second Init
        // fails inside the SDK call.
        _seams.Recorder.Answer(nameof(IConversionActions.Init), _ => throw new InvalidOperationException("refused"));
        Assert.Throws<InvalidOperationException>(gdt.Init);

        // The action and utilities classes are opened once, on adding the component, while the
        // application class is opened and disposed again for each Init, including the failed one.
        Assert.Equal(
            [
                "OpenActionClass()", "OpenUtilitiesClass()",
                "OpenApplicationClass()", "GetStaticField(\"instance\")", "Init(Object, \"1200\", \"secret\")", "Dispose()",
                "OpenApplicationClass()", "GetStaticField(\"instance\")", "Init(Object, \"1200\", \"secret\")", "Dispose()",
            ],
            _seams.Calls);
    }

    [Fact]
    public void ConversionEventsKeepTheirArgumentOrderAndActionsCarryAOneMemberObject()
    {
        var gdt = new SceneObject("gdt").AddComponent<GDTManager>();
        _seams.Calls.Clear();

        // The key and value become a JSON object with one member, and 600 stays a quoted string
        // because it was passed as text.
        gdt.LogActionWithJson("PURCHASE", "value", "600");
        gdt.onPurchase("gems", "pack", "c1", 1, "wechat", "CNY", 600, true);
        gdt.onQuestFinish("q7", "main", "Dragon", 3, "slain", false);
        gdt.onRate(4.5f);

        Assert.Equal(
            [
                "LogAction(\"PURCHASE\", \"{\"value\":\"600\"}\")",
                "OnPurchase(\"gems\", \"pack\", \"c1\", 1, \"wechat\", \"CNY\", 600, true)",
                "OnQuestFinish(\"q7\", \"main\", \"Dragon\", 3, \"slain\", false)",
                "OnRate(4.5)",
            ],
            _seams.Calls);
    }

    [Fact]
    public void CallsBeforeTheFirstEnableFindNoHandlesAndFail()
    {
        var holder = new SceneObject("inactive");
        // Deactivating the object before adding the components keeps them from being enabled, so
        // no class handles are opened.
        holder.SetActive(false);
        var appLog = holder.AddComponent<ByteDanceAppLog>();
        var gdt = holder.AddComponent<GDTManager>();

        Assert.NotSame(appLog, ByteDanceAppLog.instance);
        Assert.Throws<InvalidOperationException>(appLog.Init);
        Assert.Throws<InvalidOperationException>(() => appLog.OnRegisterEvent("guest", true));
        Assert.Throws<InvalidOperationException>(gdt.Init);
        Assert.Throws<InvalidOperationException>(() => gdt.onLogin("guest", true));
        // Even a failing SDK call would have been recorded, so an empty list proves the wrappers
        // threw before reaching the SDK.
        Assert.Empty(_seams.Calls);
    }
}
