/*
 * Tests the desktop push SDK on a clock derived from the engine's, so stepping a one-second frame
 * moves notification time by one second and no test waits in real time. Messages come with a frame
 * step to the scene object named in Init, where a PushReceiver collects them. Set-up uses up the
 * messages that Init causes, so each test begins with an empty list. The later tests cover
 * numbered requests, the registration id and the rules for tags.
 */
using System.Text.Json;
using Engine.Headless;
using Engine.Scene;
using Host.Sdk.Partners;
using Platform.Desktop.Partners;

namespace Platform.Desktop.Tests.Partners;

public sealed class DesktopPushTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2027, 3, 1, 9, 0, 0, TimeSpan.Zero);

    private readonly HeadlessRunner _run = new();
    private readonly PushReceiver _receiver;
    private readonly IPushSdk _push;

    public DesktopPushTests()
    {
        // The delegate reads the engine clock at each call, so due times follow the stepped
        // frames, counted from 09:00:00 UTC.
        DesktopPartners.Install(new DesktopPartnerOptions { Clock = () => Start.AddSeconds(_run.Runtime.Clock.Now) });
        _push = PushSdk.Current!;
        _receiver = new SceneObject("receiver").AddComponent<PushReceiver>();
        // The name has to match the scene object above. Init announces the registration id in a
        // later frame, so the step and the clear below take it out of the tests' way.
        _push.Init("receiver");
        _run.Step();
        _receiver.Messages.Clear();
    }

    public void Dispose()
    {
        DesktopPartners.Uninstall();
        _run.Dispose();
    }

    [Fact]
    public void ALocalNotificationIsShownAtItsTimeOnTheMainThread()
    {
        _push.AddLocalNotification(0, "Your energy is full", "Hero", 7, 10, "{\"screen\":\"camp\"}");

        // The delay is 10 seconds: nothing may show after 9 one-second frames, and exactly one
        // message after 11.
        _run.StepFrames(9, 1f);
        Assert.Empty(_receiver.Messages);

        _run.StepFrames(2, 1f);
        var (method, json, _, onMainThread) = Assert.Single(_receiver.Messages);
        Assert.Equal("OnReceiveNotification", method);
        Assert.True(onMainThread);
        using var message = JsonDocument.Parse(json);
        Assert.Equal(7, message.RootElement.GetProperty("notificationId").GetInt32());
        Assert.Equal("Hero", message.RootElement.GetProperty("title").GetString());
        Assert.Equal("Your energy is full", message.RootElement.GetProperty("content").GetString());
        Assert.Equal("camp", message.RootElement.GetProperty("extras").GetProperty("screen").GetString());
    }

    [Fact]
    public void NotificationsComeInTheirTimeOrderAndRemovedOnesNever()
    {
        _push.AddLocalNotificationByDate(0, "by date", "t", 1, 2027, 3, 1, 9, 0, 30, "");
        _push.AddLocalNotification(0, "soon", "t", 2, 5, "not json");
        _push.AddLocalNotification(0, "removed", "t", 3, 1, "{}");
        _push.AddLocalNotification(0, "replaced", "t", 4, 2, "{}");
        _push.AddLocalNotification(0, "replacement", "t", 4, 20, "{}");
        _push.RemoveLocalNotification(3);

        // Due times are 5 for "soon", 20 for "replacement" and 30 for "by date" (09:00:30). Adding
        // id 4 again drops its first entry, due at 2. Extras that are empty or not JSON must not
        // stop a notification.
        _run.StepFrames(40, 1f);

        Assert.Equal(["soon", "replacement", "by date"], _receiver.Messages.Select(m => Content(m.Json)));
    }

    [Fact]
    public void ClearedNotificationsAreNotShownAndStoppedPushHoldsThemUntilResumed()
    {
        _push.AddLocalNotification(0, "cleared", "t", 1, 1, "{}");
        _push.ClearLocalNotifications();
        _push.AddLocalNotification(0, "held", "t", 2, 1, "{}");
        _push.StopPush();

        _run.StepFrames(5, 1f);
        Assert.Empty(_receiver.Messages);
        Assert.True(_push.IsPushStopped());

        _push.ResumePush();
        // The held notification fell due at 1 second while push was stopped, so a single frame is
        // enough to show it.
        _run.Step();
        Assert.Equal(["held"], _receiver.Messages.Select(m => Content(m.Json)));
    }

    [Fact]
    public void AfterUninstallPendingNotificationsAreNoLongerShown()
    {
        _push.AddLocalNotification(0, "pending", "t", 1, 1, "{}");

        DesktopPartners.Uninstall();
        _run.StepFrames(3, 1f);

        Assert.Empty(_receiver.Messages);
    }

    [Fact]
    public void SequencedRequestsThroughTheWrapperAreAnsweredWithTheirNumbersNextFrame()
    {
        var holder = new SceneObject("push");
        var manager = holder.AddComponent<JPushManager>();
        // The receiver sits on the manager's own object, since that is where the wrapper's answers
        // arrive.
        var answers = holder.AddComponent<PushReceiver>();
        manager.SetPrivacyBack(true);
        _run.Step();
        answers.Messages.Clear();

        manager.SetTags("[\"vip\",\"cn\"]");
        manager.AddTags("[\"cn\",\"new\"]");
        manager.SetAlias("hero");
        manager.SetMobileNumber("13800000000");
        Assert.Empty(answers.Messages);
        _run.Step();

        // One counter runs through tags, alias and mobile number alike. AddTags answers with the
        // merged set, in which "cn" stays single: vip, cn plus cn, new gives vip, cn, new.
        Assert.Equal(
            [
                ("OnJPushTagOperateResult", 1, "[\"vip\",\"cn\"]"),
                ("OnJPushTagOperateResult", 2, "[\"vip\",\"cn\",\"new\"]"),
                ("OnJPushAliasOperateResult", 3, "hero"),
                ("OnMobileNumberOperatorResult", 4, ""),
            ],
            answers.Messages.Select(m => (m.Method, Sequence(m.Json), Payload(m.Json))));
        // The number was passed to SetMobileNumber, but neither the answer's payload nor the
        // record file may show it.
        Assert.DoesNotContain("13800000000", File.ReadAllText(PartnerFiles.PathOf(DesktopPush.Sdk)), StringComparison.Ordinal);
    }

    [Fact]
    public void TheRegistrationIdIsAnnouncedAtInitAndKeptAcrossInstalls()
    {
        var id = _push.GetRegistrationId();
        // A second install puts a new set of SDKs in place, so an equal id has to come from
        // something that outlasts the first one.
        DesktopPartners.Install(new DesktopPartnerOptions());

        Assert.Matches("^[0-9a-f]{19}$", id);
        Assert.Equal(id, PushSdk.Current!.GetRegistrationId());
        PushSdk.Current.Init("receiver");
        _run.Step();
        Assert.Equal(("OnGetRegistrationId", id), (_receiver.Messages[0].Method, RegistrationId(_receiver.Messages[0].Json)));
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: 40 digits pass and 41 fail, while the long
    /// Chinese tag has fewer than 40 characters but takes three bytes for each.
    /// </summary>
    [Theory]
    [InlineData("vip", true)]
    [InlineData("level_10", true)]
    [InlineData("a@b#c", true)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("1234567890123456789012345678901234567890", true)]
    [InlineData("12345678901234567890123456789012345678901", false)]
    [InlineData("玩家", true)]
    [InlineData("玩家玩家玩家玩家玩家玩家玩家玩家玩家玩家玩家玩家玩家玩家", false)]
    public void TagsAreValidWithUpToFortyBytesOfLettersDigitsAndAllowedSymbols(string tag, bool valid) =>
        Assert.Equal(valid, _push.FilterValidTags([tag]).Count == 1);

    private static string Content(string json) => JsonDocument.Parse(json).RootElement.GetProperty("content").GetString()!;

    private static int Sequence(string json) => JsonDocument.Parse(json).RootElement.GetProperty("sequence").GetInt32();

    private static string RegistrationId(string json) => JsonDocument.Parse(json).RootElement.GetProperty("registrationId").GetString()!;

    /// <summary>
    /// Tags are returned as raw JSON text, so the expected strings must match in order and spacing.
    /// An answer with neither tags nor alias, such as the one for the mobile number, gives an empty
    /// string.
    /// </summary>
    private static string Payload(string json)
    {
        var root = JsonDocument.Parse(json).RootElement;
        return root.TryGetProperty("tags", out var tags) ? tags.GetRawText()
            : root.TryGetProperty("alias", out var alias) ? alias.GetString()!
            : string.Empty;
    }
}
