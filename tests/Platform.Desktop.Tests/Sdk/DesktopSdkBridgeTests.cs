/*
 * Tests how SDK calls are routed to modules by name and how their answers travel back to scene
 * objects. Calls go in through PlatformUtil, which reaches the bridge set in
 * NativeSdkBridge.Current, and their results return at once. Answers are queued instead and
 * delivered on the main thread when a frame runs, so tests step the runner before they look at the
 * recorder. Failed calls have to end in the log and not in an exception.
 */
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Sdk;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

public sealed class DesktopSdkBridgeTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly DesktopSdkBridge _bridge = new();
    private readonly AnswerRecorder _callback;

    public DesktopSdkBridgeTests()
    {
        NativeSdkBridge.Current = _bridge;
        // Answers find their target by scene object name, so this name has to match the one the
        // tests send to. The step gives the new component a first frame before a test starts.
        _callback = new SceneObject("PingBridgeCallback").AddComponent<AnswerRecorder>();
        _run.Step();
    }

    /// <summary>
    /// The bridge is static, so it is cleared to keep it out of later tests.
    /// </summary>
    public void Dispose()
    {
        NativeSdkBridge.Current = null;
        _run.Dispose();
    }

    /// <summary>A module whose function answers from a worker thread, as a module waiting on a service does.</summary>
    private sealed class WorkerThreadModule : DesktopSdkModule
    {
        public WorkerThreadModule(SdkCallbackSender answers)
            : base(answers)
        {
            On("doLogin", (string _) =>
            {
                // The thread is kept in Worker so that a test can join it and know the answer was
                // sent before it steps a frame.
                Worker = new Thread(() => Answers.Send("PingBridgeCallback", nameof(AnswerRecorder.OnAnswer), "10002", "cancelled"));
                Worker.Start();
            });
            On("getAppId", _ => "app-7");
            On("fail", (string _) => throw new InvalidOperationException("service down"));
            OnInit(info => InitArguments = info);
        }

        public Thread? Worker { get; private set; }

        public string? InitArguments { get; private set; }
    }

    [Fact]
    public void AnAnswerReachesTheNamedCallbackMethodOnTheMainThreadOneFrameAfterTheCall()
    {
        // The call is made from inside an update, so its frame is known. The return value is there
        // at once, but the answer may not arrive within the same frame: a call in frame 5 is
        // answered in frame 6.
        _callback.CallOnUpdate = () => PlatformUtil.CallFunc(PingModule.ModuleName, "ping", AnswerRecorder.PingTo("PingBridgeCallback", "hello 你好"));

        _run.Step();
        Assert.Equal("pong", _callback.CallResult);
        Assert.Empty(_callback.Answers);

        // Steps further than the one frame needed, so that an answer delivered twice would be
        // caught by Single.
        _run.StepFrames(3);
        var (json, frame, onMainThread) = Assert.Single(_callback.Answers);
        Assert.Equal(_callback.CallFrame + 1, frame);
        Assert.True(onMainThread);
        Assert.Equal(@"{""status"":""0"",""message"":""hello \u4f60\u597d""}", json);
        Assert.Equal("hello 你好", NBSDKJsonMapper.ToObject(json)!["message"].ToString());
    }

    [Fact]
    public void PluggedInModulesAreRoutedByNameAndWorkerThreadAnswersArriveOnTheMainThread()
    {
        var module = new WorkerThreadModule(_bridge.Answers);
        _bridge.Register("NBCombine", module);
        var init = new NBSDKJsonData();
        init["gameVersion"] = "1.0";

        PlatformUtil.CallFunc_Init("NBCombine", "doInit", init);
        Assert.Equal(@"{""gameVersion"":""1.0""}", module.InitArguments);
        Assert.Equal("app-7", PlatformUtil.CallFunc("NBCombine", "getAppId", null));

        PlatformUtil.CallFunc("NBCombine", "doLogin", null);
        // After the join the answer has been sent, so an empty list proves that the worker thread
        // didn't deliver it itself. The next step does, on the main thread.
        module.Worker!.Join();
        Assert.Empty(_callback.Answers);
        _run.Step();

        var (json, _, onMainThread) = Assert.Single(_callback.Answers);
        Assert.True(onMainThread);
        Assert.Equal(@"{""status"":""10002"",""message"":""cancelled""}", json);
    }

    [Fact]
    public void VersionRegistrationIsRecordedByTheModuleItWasSentTo()
    {
        var module = new WorkerThreadModule(_bridge.Answers);
        _bridge.Register("NBCombine", module);
        Assert.Null(module.Version);

        PlatformUtil.RegistModule("NBCombine_Bridge_Version", "NBCombine", "registVersion", "combine");

        var version = module.Version!.Value;
        Assert.Equal(("combine", "1.0.0"), (version.Module, version.Version));
        Assert.Contains("Lua 5.4", version.Language);
        // The version belongs to the module named in the call, so the ping module on the same
        // bridge still has none.
        Assert.Null(_bridge.GetModule(PingModule.ModuleName)!.Version);
    }

    [Theory]
    [InlineData("NBNowhere", "doLogin", "SDK call NBNowhere.doLogin failed: no desktop module 'NBNowhere'")]
    [InlineData(PingModule.ModuleName, "doLogin", "SDK call Ping.doLogin failed: module 'Ping' has no function 'doLogin'")]
    [InlineData("NBCombine", "fail", "service down")]
    public void UnknownOrFailingCallsAreLoggedAsErrorsAndReturnEmpty(string module, string function, string error)
    {
        _bridge.Register("NBCombine", new WorkerThreadModule(_bridge.Answers));
        using var log = new LogCapture();

        // An unknown module, an unknown function and a handler that throws look the same to the
        // caller: an empty string, with exactly one error in the log to tell them apart.
        Assert.Equal("", PlatformUtil.CallFunc(module, function, null));

        Assert.Contains(error, Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData("NBNowhere", "SDK init of NBNowhere failed: no desktop module 'NBNowhere'")]
    [InlineData(PingModule.ModuleName, "SDK init of Ping failed: the module has no init")]
    public void InitOfAnUnknownModuleOrOneWithoutInitIsLoggedAsAnError(string module, string error)
    {
        using var log = new LogCapture();

        PlatformUtil.CallFunc_Init(module, "doInit", null);

        // Compares the whole list, so a second error or extra text around the message fails too.
        Assert.Equal([error], log.Errors);
    }

    [Fact]
    public void AnswerEnvelopesCarryStatusMessageAndDataInThatOrder()
    {
        var data = new NBSDKJsonData();
        data["order_id"] = "o-1";
        data["game_order_id"] = "g-1";

        // Both answers are sent before the one step, which has to deliver them in sending order.
        // The second has no data, and its JSON leaves the field out instead of writing null.
        _bridge.Answers.Send("PingBridgeCallback", nameof(AnswerRecorder.OnAnswer), "11003", "取消", data);
        _bridge.Answers.Send("PingBridgeCallback", nameof(AnswerRecorder.OnAnswer), "0", "");
        _run.Step();

        Assert.Equal(
        [
            @"{""status"":""11003"",""message"":""\u53d6\u6d88"",""data"":{""order_id"":""o-1"",""game_order_id"":""g-1""}}",
            @"{""status"":""0"",""message"":""""}",
        ], _callback.Answers.Select(a => a.Json));
    }

    [Fact]
    public void AnAnswerToAMissingCallbackObjectIsDroppedWithAWarning()
    {
        // Nobody can receive this answer, so it costs a warning that names the missing object, and
        // the frame goes on.
        using var log = new LogCapture();

        PlatformUtil.CallFunc(PingModule.ModuleName, "ping", AnswerRecorder.PingTo("NBNobodyCallback", "lost"));
        _run.Step();

        Assert.Empty(_callback.Answers);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "SDK answer NBNobodyCallback.OnAnswer dropped: no scene object named 'NBNobodyCallback'");
    }
}
