/*
 * Checks what the partner SDK wrapper components send to their SDKs and what they post to the
 * scripts. A test adds a wrapper to a scene object, calls it, then compares `_seams.Calls`, the
 * ordered lines of the recording fakes, or `_facade.Received`, the notifications posted. The fakes
 * have to be in place before a component is added, because some wrappers call their SDK as soon as
 * they are enabled.
 */
using Engine.Scene;
using Engine.Services;
using Host.Sdk.Partners;
using Host.Shell;
using HostTestSupport;

namespace Host.Tests.Sdk.Partners;

public sealed class ServiceWrapperTests : IDisposable
{
    private readonly RecordingFacade _facade = new();
    private readonly PartnerSeams _seams = new();

    public void Dispose()
    {
        _seams.Dispose();
        _facade.Dispose();
    }

    [Fact]
    public void CrashReportsStartWithTheHandlerOnAndErrorsReported()
    {
        var bugly = new SceneObject("bugly").AddComponent<BuglyManager>();

        bugly.init();
        bugly.SetUserId("device-1");
        bugly.ReportException("LuaError", "nil value", "main.lua:3");

        Assert.Same(bugly, BuglyManager.instance);
        // The recorder quotes strings and prints an enum by its name, hence the bare Error. The
        // first three lines come from init(), the other two from the calls after it.
        Assert.Equal(
            [
                $"Init(\"{PartnerSettings.Current.CrashReportAppId}\")", "EnableExceptionHandler()", "SetAutoReportLogLevel(Error)",
                "SetUserId(\"device-1\")", "ReportException(\"LuaError\", \"nil value\", \"main.lua:3\")",
            ],
            _seams.Calls);
        // The list above reads the app id from the settings and so would match whatever they hold;
        // this pins its form to ten lowercase hex digits.
        Assert.Matches("^[0-9a-f]{10}$", PartnerSettings.Current.CrashReportAppId);
    }

    [Fact]
    public void TheChatSetsItsHostWhenFirstEnabledAndReleasesThatClassAlsoOnFailure()
    {
        _seams.Recorder.Answer(nameof(ICustomerChatSdk.CurrentActivity), _ => "activity");
        _ = new SceneObject("chat").AddComponent<SobotManager>();
        // The host class is itself a recording fake, returned because the seam's return type is an
        // interface, so its SetApiHost and Dispose land in the same list.
        Assert.Equal(["OpenApi()", "CurrentActivity()", "OpenHostClass()", $"SetApiHost(\"{PartnerSettings.Current.ChatHostUrl}\")", "Dispose()"], _seams.Calls);

        _seams.Calls.Clear();
        // The recorder adds the call line before it runs the answer, so the throwing SetApiHost is
        // still listed and Dispose must come after it. The exception ends in the log and does not
        // leave AddComponent.
        _seams.Recorder.Answer(nameof(ICustomerChatHostClass.SetApiHost), _ => throw new InvalidOperationException("bad host"));
        using var log = new LogCapture();
        new SceneObject("chat2").AddComponent<SobotManager>();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("bad host", StringComparison.Ordinal));
        Assert.Equal("Dispose()", _seams.Calls[^1]);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OpeningTheChatInitialisesTwiceAndSetsRobotFirstToTheOppositeOfTheInterceptor(bool interceptor, bool robotFirst)
    {
        ChatInformation? opened = null;
        _seams.Recorder.Answer(nameof(ICustomerChatSdk.CurrentActivity), _ => "activity");
        _seams.Recorder.Answer(nameof(ICustomerChatApi.OpenChat), args =>
        {
            // The call line shows this argument only as its type name, so the object is kept to
            // check its members.
            opened = (ChatInformation)args[1]!;
            return null;
        });
        var chat = new SceneObject("chat").AddComponent<SobotManager>();
        _seams.Calls.Clear();

        chat.SetShowOperatorInterceptor(interceptor);
        chat.OpenZCChat("player-7", "Ann", "3");

        var key = PartnerSettings.Current.ChatAppKey;
        Assert.Equal([$"Init(\"activity\", \"{key}\", \"\")", $"Init(\"activity\", \"{key}\", \"player-7\")", "OpenChat(\"activity\", ChatInformation)"], _seams.Calls);
        Assert.Equal((key, robotFirst, "player-7"), (opened!.AppKey, opened.RobotFirst, opened.PartnerId));
    }

    [Fact]
    public void TheOperatorInterceptorReachesTheScriptsOnlyWhileTheyRun()
    {
        var chat = new SceneObject("chat").AddComponent<SobotManager>();

        chat.TransferOperatorInterceptor();
        Assert.Empty(_facade.Received);

        // With luaInit still false the direct call posted nothing; once it is true the same
        // method, now reached by name through SendMessage, posts one notification.
        UserCenter.instance.luaInit = true;
        chat.SceneObject.SendMessage(nameof(SobotManager.TransferOperatorInterceptor));
        Assert.Equal([SobotManager.CMD_OPEN_SOBOT_VIEW], _facade.Received);
    }

    [Fact]
    public void ASecondShareOverwritesTheFirstsContent()
    {
        var seen = new List<string>();
        _seams.Recorder.Answer(nameof(IShareSdk.ShowPlatformList), args =>
        {
            var content = (ShareContent)args[2]!;
            // Copied to text during the call, since both shares fill one content object: read
            // afterwards, it would show "second" twice.
            seen.Add($"{content.Text}|{content.Title}|{content.ImageUrl}|{content.ContentType}");
            return null;
        });
        var share = new SceneObject("share").AddComponent<KVRShareSDK>();

        share.Share("/tmp/a.png", "first", "One");
        var firstContent = share.content;
        share.Share("/tmp/b.png", "second", "Two");

        Assert.Same(share, KVRShareSDK.instance);
        Assert.Same(share, share.ssdk);
        Assert.Same(firstContent, share.content);
        Assert.Equal(("second", "Two", "/tmp/b.png"), (firstContent.Text, firstContent.Title, firstContent.ImageUrl));
        Assert.Equal(["first|One|/tmp/a.png|2", "second|Two|/tmp/b.png|2"], seen);
        Assert.Equal(
            "ShowPlatformList(2, [24, 6, 59, 22, 23, 1], ShareContent, 100, 100, KVRShareSDK)",
            _seams.Calls[^1]);
    }

    [Fact]
    public void ShareResultsArePostedWithStateAndPlatformWhateverTheScriptsState()
    {
        var share = new SceneObject("share").AddComponent<KVRShareSDK>();
        share.SubmitPolicyGrantResult();
        share.ShareWithType((int)SharePlatform.WeChat, "/tmp/a.png", "text", "title");

        share.OnShareResult(1, ShareResponseState.Success, 22, new Dictionary<string, object?> { ["code"] = 0 });
        share.OnAuthResult(2, ShareResponseState.Fail, 22, []);
        share.OnUserInfoResult(3, ShareResponseState.Success, 22, []);

        Assert.Equal(["SubmitPolicyGrantResult(true)", "ShareContent(1, 22, ShareContent, KVRShareSDK)"], _seams.Calls);
        Assert.False(UserCenter.instance.luaInit);
        // Only the share result is posted; the auth and user-info results leave no entry. Unlike
        // the chat's interceptor, this path does not wait for luaInit.
        Assert.Equal([KVRShareSDK.CMD_SHARE_WITH_PANEL_RETURN + " 1 22 map#1"], _facade.Received);
    }

    [Fact]
    public void SharingBeforeTheFirstEnableFails()
    {
        var holder = new SceneObject("inactive");
        // Deactivated before the component is added, because on an active object the component
        // would be enabled at once and the share calls would work.
        holder.SetActive(false);
        var share = holder.AddComponent<KVRShareSDK>();

        Assert.Throws<InvalidOperationException>(() => share.Share("a.png", "t", "t"));
        Assert.Throws<InvalidOperationException>(share.SubmitPolicyGrantResult);
        Assert.Empty(_seams.Calls);
    }

    [Fact]
    public void WithoutAChatSdkTheComponentStillComesUpAndItsCallsAreSkipped()
    {
        // Removes the fakes first, so that the component finds no chat SDK when it is enabled. The
        // fixture's own Dispose then runs a second time on the same object.
        _seams.Dispose();
        using var log = new LogCapture();

        var chat = new SceneObject("chat").AddComponent<SobotManager>();
        chat.OpenZCChat("p", "n", "1");

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Debug && l.Text.Contains("SobotManager.OpenZCChat skipped", StringComparison.Ordinal));
    }
}
