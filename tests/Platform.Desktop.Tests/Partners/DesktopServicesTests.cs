/*
 * Checks that installing fills the partner seams and uninstalling empties them, then drives
 * sharing, customer chat and the analytics engine through the game's own components. Results are
 * read from the messages the scripts receive, from preferences and from the recorded operations.
 * Share and initialisation callbacks come in the next frame, so those tests first check that
 * nothing has happened yet and then step the runner that belongs to the recording facade.
 */
using Engine.Scene;
using Engine.Services;
using Host.Sdk.Partners;
using Host.Shell;
using HostTestSupport;
using Platform.Desktop.Partners;

namespace Platform.Desktop.Tests.Partners;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly RecordingFacade _scripts = new();

    public DesktopServicesTests()
    {
        DesktopPartners.Install(new DesktopPartnerOptions());
    }

    public void Dispose()
    {
        DesktopPartners.Uninstall();
        // A flag on a shared instance, reset so that it does not carry over into the next test.
        UserCenter.instance.luaInit = false;
        _scripts.Dispose();
    }

    [Fact]
    public void InstallFillsEverySeamAndUninstallEmptiesThem()
    {
        object?[] seams = [PushSdk.Current, AnalyticsEngineSdk.Current, EventAnalyticsSdk.Current, AttributionSdk.Current, AppLogSdk.Current, ConversionSdk.Current, CrashReportSdk.Current, CustomerChatSdk.Current, ShareSdk.Current];
        Assert.All(seams, Assert.NotNull);

        DesktopPartners.Uninstall();

        // The array is built anew, because the first one still holds the SDK objects read before
        // the uninstall.
        Assert.All(
            new object?[] { PushSdk.Current, AnalyticsEngineSdk.Current, EventAnalyticsSdk.Current, AttributionSdk.Current, AppLogSdk.Current, ConversionSdk.Current, CrashReportSdk.Current, CustomerChatSdk.Current, ShareSdk.Current },
            Assert.Null);
    }

    [Fact]
    public void ASharePostsItsSuccessToTheScriptsInTheNextFrame()
    {
        var share = new SceneObject("share").AddComponent<KVRShareSDK>();

        share.Share("/tmp/shot.png", "Come and play", "Hero");
        share.ShareWithType((int)SharePlatform.SinaWeibo, "/tmp/shot2.png", "Again", "Hero 2");
        Assert.Empty(_scripts.Received);
        _scripts.Run.Step();

        // The second number follows the platform: 24 for Share, which is given none, and 1 for
        // SinaWeibo. Both answers come in the one step, in the order of the calls.
        Assert.Equal(["CMD_SHARE_WITH_PANEL_RETURN 1 24 map#3", "CMD_SHARE_WITH_PANEL_RETURN 1 1 map#3"], _scripts.Received);
        var records = PartnerFiles.Records(DesktopShare.Sdk).Select(r => r.GetProperty("arguments")).ToList();
        Assert.Equal(
            [("Come and play", "Hero", "/tmp/shot.png"), ("Again", "Hero 2", "/tmp/shot2.png")],
            records.Select(a => (a.GetProperty("Text").GetString(), a.GetProperty("Title").GetString(), a.GetProperty("ImageUrl").GetString())));
    }

    [Fact]
    public void OpeningTheChatIsRecordedWithRobotFirstOffWhenTheInterceptorShows()
    {
        var chat = new SceneObject("chat").AddComponent<SobotManager>();
        chat.SetShowOperatorInterceptor(true);

        chat.OpenZCChat("player-7", "Ann", "3");

        // One OpenZCChat call gives this whole sequence, with Init recorded twice and the host
        // class released before the first of them.
        Assert.Equal(
            ["OpenApi", "CurrentActivity", "OpenHostClass", "SetApiHost", "ReleaseHostClass", "Init", "Init", "OpenChat"],
            PartnerFiles.Events(DesktopCustomerChat.Sdk));
        var opened = PartnerFiles.Records(DesktopCustomerChat.Sdk)[^1].GetProperty("arguments");
        // The flag is turned round on its way: an interceptor set to true is recorded as
        // RobotFirst false.
        Assert.False(opened.GetProperty("RobotFirst").GetBoolean());
        Assert.Equal("player-7", opened.GetProperty("PartnerId").GetString());
    }

    [Fact]
    public void TheAnalyticsEngineInitialisesInTheNextFrameAndKeepsTheClientId()
    {
        // An earlier run may have left the key set, which would make the check for 0 before the
        // step fail.
        Preferences.DeleteKey(InitializeCallbackImpl.IsInitializeKey);
        var analytics = GravitySDKManager.Instance;
        analytics.StartGravityEngine(HostSettings.Current.AnalyticsEngineAccessToken, "device-1", "nimbo");
        analytics.Initialize("device-1", "", "");

        Assert.Equal(0, Preferences.GetInt(InitializeCallbackImpl.IsInitializeKey));
        _scripts.Run.Step();

        Assert.Equal(1, Preferences.GetInt(InitializeCallbackImpl.IsInitializeKey));
        Assert.Equal("device-1", analytics.GetCurrentClientID());
        // GetCurrentClientId is in the list only because the assertion above called it, so these
        // two checks cannot change places. Flush is recorded without a call from the test.
        Assert.Equal(["Start", "EnableAutoTrack", "Initialize", "Flush", "GetCurrentClientId"], PartnerFiles.Events(DesktopAnalyticsEngine.Sdk));
    }
}
