/*
 * Drives the boot sequence of GameMain from the built boot scene to the scripts, with a local HTTP
 * server answering the configuration request. A typical test calls StartBoot, sends Consent and
 * steps frames until a state is reached, such as the configuration having arrived or the panel
 * existing. The fields behind the server decide whether a request fails, gets raw text or gets a
 * serialized WebInfo, and they must be set before the request is made. Listeners on the shared
 * GameWorld bus record three events by name. Some tests skip the sequence and call the static
 * helpers of GameMain directly.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Engine.Text;
using Engine.UI;
using Host.Resources;
using Host.Shell;
using TestSupport;

namespace Host.Tests.Shell;

public sealed class GameMainTests : IClassFixture<InitPanelTests.Build>, IDisposable
{
    private readonly BootHarness _boot;
    private readonly LoopbackHttpServer _config = new();
    private readonly List<string> _bus = [];
    /// <summary>
    /// The three handlers are kept in fields because removal needs an equal delegate, and a lambda
    /// written again in Dispose would not be equal.
    /// </summary>
    private readonly MyEventHandlerX _onInitComplete;
    private readonly MyEventHandlerX _onResetLod;
    private readonly MyEventHandlerX _onScreenSize;
    private int _requests;
    /// <summary>
    /// Requests numbered up to this value get a 503. At 0 none fails, since numbering starts at 1;
    /// int.MaxValue makes them all fail.
    /// </summary>
    private int _failFirst;
    private WebInfo _answer;
    /// <summary>
    /// When set, this text is sent as it stands instead of the serialized _answer, which allows
    /// answers that do not parse.
    /// </summary>
    private string? _rawAnswer;

    public GameMainTests(InitPanelTests.Build build)
    {
        // The harness comes first because the answer below needs its content path.
        _boot = new BootHarness(build.Content);
        _answer = new WebInfo { version = "1", loadPath = _boot.ContentPath, addr = "127.0.0.2", port = 7001 };
        _config.Map("/api/get_login_address.php", async context =>
        {
            // Requests are handled off the test's thread, so the counter is raised atomically, and
            // the number stays fixed for this request.
            var number = Interlocked.Increment(ref _requests);
            // Built anew for each request, so a test may replace _answer after construction.
            // System.Text.Json leaves fields out by default, and without IncludeFields the values
            // of WebInfo would be missing.
            var body = number <= _failFirst ? "down" : _rawAnswer ?? JsonSerializer.Serialize(_answer, new JsonSerializerOptions { IncludeFields = true });
            await LoopbackHttpServer.Respond(context, number <= _failFirst ? 503 : 200, Encoding.UTF8.GetBytes(body), "application/json");
        });
        HostSettings.Current = new HostSettings { LoginAddressUrl = _config.Url("/api/get_login_address.php") };
        _onInitComplete = _ => Record(ControllerCommand.CMD_INIT_COMPLETE);
        _onResetLod = _ => Record(ControllerCommand.CMD_RESET_LOD);
        _onScreenSize = _ => Record(ControllerCommand.CMD_SCREEN_SIZE_CHANGE);
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_INIT_COMPLETE, _onInitComplete);
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_RESET_LOD, _onResetLod);
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_SCREEN_SIZE_CHANGE, _onScreenSize);
        // Tests start on a local network; those about a missing network override this in their
        // body.
        Engine.Runtime.Current.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
    }

    /// <summary>
    /// GameWorld and HostSettings.Current outlive the test, so the listeners are removed and the
    /// settings replaced before the server and the harness go.
    /// </summary>
    public void Dispose()
    {
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_INIT_COMPLETE, _onInitComplete);
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_RESET_LOD, _onResetLod);
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_SCREEN_SIZE_CHANGE, _onScreenSize);
        HostSettings.Current = new HostSettings();
        _config.Dispose();
        _boot.Dispose();
    }

    /// <summary>
    /// Fractions are cut off, not rounded. At level 1, 1080 / 1.2 would be exactly 900, but in
    /// single precision the quotient falls just short and becomes 899; 2400 gives 1999 in the same
    /// way. A change to double precision would show up in this row.
    /// </summary>
    [Theory]
    [InlineData(3, 1080, 2400)]
    [InlineData(2, 981, 2181)]
    [InlineData(1, 899, 1999)]
    public void DeviceLevelsDivideTheFullSizeInSinglePrecision(int level, int width, int height) =>
        Assert.Equal((width, height), GameMain.SizeForLevel(level, 1080, 2400));

    /// <summary>
    /// Only a time strictly between 100 and 200 selects the suffix. At 100 and 200 themselves the
    /// default key is returned.
    /// </summary>
    [Theory]
    [InlineData(150L, "InitPanel_A")]
    [InlineData(200L, "InitPanel")]
    [InlineData(100L, "InitPanel")]
    public void TheVariantWindowIsOpenOnBothEnds(long serverTime, string key)
    {
        var info = new WebInfo { loadKey = """[{"startTime":100,"endTime":200,"suffix":"_A"}]""", server_time = serverTime };
        Assert.Equal(key, GameMain.PanelKeyFor(info));
    }

    [Fact]
    public void AnUnreadableVariantListFallsBackToTheDefaultPanelWithAnError()
    {
        Assert.Equal("InitPanel", GameMain.PanelKeyFor(new WebInfo { loadKey = "{not a list", server_time = 150 }));
        Assert.Single(_boot.Log.Errors);
    }

    [Fact]
    public void ThePurgeDeletesHashAndJsonFilesWhosePathLacksCatalog()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_boot.CachePath, "purge")).FullName;
        // The first two names must go, the two catalog files stay because of their name, and the
        // text file stays because of its extension.
        string[] names = ["meta.json", "settings.hash", "catalog_0011.json", "catalog_0011.hash", "notes.txt"];
        foreach (var name in names)
        {
            File.WriteAllText(Path.Combine(folder, name), "x");
        }

        GameMain.PurgeStaleCatalogs(folder);
        // Sorted before comparing, because GetFiles promises no order.
        Assert.Equal(["catalog_0011.hash", "catalog_0011.json", "notes.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void TheBuiltInFontIsEveryTextsDefaultBeforeTheBootSceneIsBuilt()
    {
        Font? atBuild = null;
        SceneObject? root = null;
        BootScene.Start(_boot.Content, built =>
        {
            // Read inside the callback, so the test sees the default font as it was when the scene
            // was handed over, not as it may be some frames later.
            atBuild = Font.Default;
            root = built;
        });
        Assert.True(_boot.Until(() => root is not null));

        Assert.Equal(BootScene.FontKey, _boot.Content.KeyOf(atBuild!));
        Assert.True(atBuild!.HasGlyph('新') && atBuild.HasGlyph('W'));
        Assert.All(root!.GetComponentsInChildren<Label>(includeInactive: true), label => Assert.Same(atBuild, label.FontForRendering));
    }

    [Fact]
    public void TheBootAsksForConsentAndWaitsForIt()
    {
        var main = StartBoot();
        Assert.Contains(_boot.Bridge.Calls, c => c.StartsWith("init NBPrivacy {", StringComparison.Ordinal));
        // Two seconds without an answer must not lead to a request; only the consent event starts
        // the configuration step.
        _boot.StepFor(2f);
        Assert.Equal(0, _requests);
        Assert.Null(UserCenter.instance.webInfo);

        Consent();
        Assert.True(_boot.Until(() => UserCenter.instance.webInfo is not null));
        Assert.Equal(1, _requests);
        Assert.Equal(main.webUrl, UserCenter.webUrl);
        Assert.False(Engine.Runtime.Current.Input.MultiTouchEnabled);
        Assert.Equal(ScreenState.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(60, Engine.Loop.Time.TargetFrameRate);
    }

    [Fact]
    public void ThreeFailedRequestsShowTheOverlayAndTheRetryButtonAllowsTwoMore()
    {
        // No request succeeds, so the first round ends after three and the button adds two: 3 + 2
        // = 5 in total.
        _failFirst = int.MaxValue;
        var main = StartBoot();
        Consent();
        Assert.True(_boot.Until(() => main.connectFailArea!.ActiveSelf));
        Assert.Equal(3, _requests);
        Assert.Contains("无法获取配置信息！！", _boot.Log.Errors);

        main.OnYesNoNetBtnClick();
        Assert.False(main.connectFailArea!.ActiveSelf);
        Assert.True(_boot.Until(() => main.connectFailArea.ActiveSelf));
        Assert.Equal(5, _requests);
    }

    [Fact]
    public void WithoutNetworkTheOverlayWaitsForTheRetryButton()
    {
        // Set before consent, because the network is checked as the consent event is handled: the
        // overlay is up directly afterwards, without a frame being stepped.
        Engine.Runtime.Current.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        var main = StartBoot();
        Consent();
        Assert.True(main.connectFailArea!.ActiveSelf);
        _boot.StepFor(2f);
        Assert.Equal(0, _requests);

        Engine.Runtime.Current.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        main.OnYesNoNetBtnClick();
        Assert.Equal(1, main.tryGetSocketNum);
        Assert.True(_boot.Until(() => UserCenter.instance.webInfo is not null));
        Assert.Equal(1, _requests);
    }

    /// <summary>
    /// The rows cover a value of the wrong type, a null version, a null load path, both missing,
    /// and a load path given as a file address.
    /// </summary>
    [Theory]
    [InlineData("""{"port": "not a number"}""")]
    [InlineData("""{"version": null, "loadPath": "CONTENT"}""")]
    [InlineData("""{"version": "1", "loadPath": null}""")]
    [InlineData("""{"addr": "127.0.0.2", "port": 7001}""")]
    [InlineData("""{"version": "passwd", "loadPath": "file:///etc/"}""")]
    public void AConfigurationThatDoesNotReadShowsTheRetryAreaWhichAsksAgain(string answer)
    {
        // Attribute arguments must be constants, so the content path, known only at run time, is
        // put into the text here.
        _rawAnswer = answer.Replace("CONTENT", _boot.ContentPath, StringComparison.Ordinal);
        var main = StartBoot();
        Consent();
        Assert.True(_boot.Until(() => main.connectFailArea!.ActiveSelf));
        Assert.Contains(_boot.Log.Errors, e => e.StartsWith("网络配置解析失败", StringComparison.Ordinal));
        Assert.Contains("无法获取配置信息！！", _boot.Log.Errors);
        // An answer that arrived but could not be used is not asked for again by itself, so the
        // count stays at one while time passes.
        _boot.StepFor(1.5f);
        Assert.Equal(1, _requests);
        // A rejected configuration leaves no trace: nothing in UserCenter, no stored path, and
        // only the built-in catalog locations.
        Assert.Null(UserCenter.instance.webInfo);
        Assert.False(Preferences.HasKey("CATALOG_PATH"));
        Assert.All(_boot.Content.Locators, l => Assert.StartsWith(_boot.Content.BuiltInPath, l.Location, StringComparison.Ordinal));

        // Once the service answers properly, the retry button boots on.
        _rawAnswer = null;
        main.OnYesNoNetBtnClick();
        Assert.True(_boot.Until(() => main.initPanel is not null));
        Assert.Equal(2, _requests);
    }

    /// <summary>
    /// The version text is split at the bar and the stored package number picks the part: with
    /// "1.0|2.0", package 1 gives 2.0. Without a stored number 0 is used, and a text with a single
    /// part is taken whatever the number.
    /// </summary>
    [Theory]
    [InlineData("1.0|2.0", 1, "2.0")]
    [InlineData("1.0|2.0", 0, "1.0")]
    [InlineData("1.0|2.0", null, "1.0")]
    [InlineData("3", 1, "3")]
    public void ThePackageChoosesTheVersion(string versions, int? package, string expected)
    {
        _answer = new WebInfo { version = versions, loadPath = _boot.ContentPath };
        if (package is { } stored)
        {
            Preferences.SetInt("PACKAGE", stored);
        }

        StartBoot();
        Consent();
        Assert.True(_boot.Until(() => UserCenter.version is not null));
        Assert.Equal(expected, UserCenter.version);
        // The default of -1 tells a stored 0 from a missing entry, so the last check proves that
        // the choice was written.
        Assert.Equal(package ?? 0, Preferences.GetInt("PACKAGE", -1));
    }

    [Fact]
    public void AFirstStartDeletesNothingAndStoresThePathAndVersion()
    {
        var stale = StaleFiles();
        var main = StartBoot();
        Consent();
        Assert.True(_boot.Until(() => main.initPanel is not null));
        // With no earlier path stored there is no change to react to, so the old files survive.
        Assert.All(stale, file => Assert.True(File.Exists(file)));
        Assert.Equal(_boot.ContentPath, Preferences.GetString("CATALOG_PATH"));
        Assert.Equal("1", Preferences.GetString("PATH_VERSION"));
        Assert.Equal(("127.0.0.2", 7001), (Host.Net.MsgManager.instance.secondGSIP, Host.Net.MsgManager.instance.secondGSPort));
    }

    [Fact]
    public void AChangedPathPurgesStaleCatalogFilesAndLoadsTheNewCatalog()
    {
        var stale = StaleFiles();
        var kept = Path.Combine(_boot.CachePath, "catalog_old.json");
        File.WriteAllText(kept, "{}");
        // Only the path differs from the answer while the version is the same, so the path alone
        // must be enough to trigger the purge.
        Preferences.SetString("CATALOG_PATH", "http://127.0.0.1:1/old/");
        Preferences.SetString("PATH_VERSION", "1");
        var main = StartBoot();
        Consent();
        Assert.True(_boot.Until(() => main.initPanel is not null));
        Assert.All(stale, file => Assert.False(File.Exists(file)));
        Assert.True(File.Exists(kept));
        Assert.Contains(_boot.Log.Lines, l => l.Text == "loadKey大小为:0");
        Assert.Equal(["CMD_INIT_COMPLETE"], _bus.Where(e => e == ControllerCommand.CMD_INIT_COMPLETE));
        // The panel is created but stays hidden until the splash has finished; the hand-over is
        // tested separately.
        Assert.False(main.initPanel!.SceneObject.ActiveSelf);
        Assert.Same(main.mainCanvas, main.initPanel.Transform.Parent);
        Assert.Equal("CanvasContainers", main.mainCanvas!.Parent!.SceneObject.Name);
    }

    [Fact]
    public void AVariantNotYetCachedShowsTheDefaultPanelAndIsFetchedForNextTime()
    {
        // The server time 150 lies inside the window, so the variant key is chosen, but its bundle
        // has not been downloaded yet.
        _answer = new WebInfo
        {
            version = "1",
            loadPath = _boot.ContentPath,
            loadKey = """[{"startTime":100,"endTime":200,"suffix":"_A"}]""",
            server_time = 150,
        };
        var main = StartBoot();
        Consent();
        Assert.True(_boot.Until(() => main.initPanel is not null));
        Assert.Equal("InitPanel", main.initPanel!.SceneObject.Name);
        Assert.Contains(_boot.Log.Lines, l => l.Text == "loadKey: InitPanel_A");
        // The default panel is already shown while the variant is still being fetched. A remaining
        // size of 0 then proves that the next start finds it in the cache.
        Assert.True(_boot.Until(() => ObjectPool.IsInPool("InitPanel_A")));
        var size = _boot.Content.GetDownloadSize("InitPanel_A");
        _boot.Await(size);
        Assert.Equal(0, size.Result);
    }

    [Fact]
    public void TheSplashHandOverStartsThePanel()
    {
        var main = StartBoot();
        Consent();
        Assert.True(_boot.Until(() => main.initPanel is not null));
        var panel = main.initPanel!;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE);
        // GameMain lets go of the panel as it hands over, so a second splash event would find none
        // to start.
        Assert.Null(main.initPanel);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(1, panel.tryLoadCount);
    }

    [Fact]
    public void TheDeviceLevelEventResizesAndAnnouncesTheSizeTwoFramesLater()
    {
        var main = StartBoot();
        // Gives a known full size, from which level 2 yields 981 by 2181. Events caused by this
        // call are cleared before the one under test is sent.
        main.CheckScreenDpChanged("1080x2400", true);
        _bus.Clear();
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_GAME_MAIN_RESET_SCREEN_RESOLUTION, 2);
        Assert.Equal((981, 2181), (Screen.Width, Screen.Height));
        Assert.Equal(2, Preferences.GetInt("DEVICELEVEL"));
        Assert.Equal(2, UserCenter.deviceLevel);
        Assert.Equal([ControllerCommand.CMD_RESET_LOD], _bus);
        _boot.Run.Step();
        // The size event is held back: it must be missing after one frame and present after the
        // second, while the detail reset was sent at once.
        Assert.DoesNotContain(ControllerCommand.CMD_SCREEN_SIZE_CHANGE, _bus);
        _boot.Run.Step();
        Assert.Contains(ControllerCommand.CMD_SCREEN_SIZE_CHANGE, _bus);
    }

    [Fact]
    public void FrameRateZeroMeansFortyFive()
    {
        StartBoot();
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_FRAME_RATE, 0);
        Assert.Equal(45, Engine.Loop.Time.TargetFrameRate);
        // The stored value is the 0 that was sent, not the 45 it leads to, and the default of -1
        // proves that it was written.
        Assert.Equal(0, Preferences.GetInt("PREFS_KEY_BOOL_HEIGHT_FRAME_RATE", -1));
        Assert.False(UserCenter.instance.isHeightFrameRate);
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_FRAME_RATE, 1);
        Assert.Equal(60, Engine.Loop.Time.TargetFrameRate);
    }

    [Fact]
    public void TheSameScreenTextIsAppliedOnceAndConvertedFromDensityIndependentUnits()
    {
        var main = StartBoot();
        // Level 3 keeps the full size, so the screen can be compared with the defaults directly.
        UserCenter.deviceLevel = 3;
        // At 320 dpi one density-independent unit is 320 / 160 = 2 pixels, so 540 by 1200 becomes
        // 1080 by 2400.
        Engine.Runtime.Current.Screen.ReportDpi(320);
        main.OnScreenDpChanged("540x1200");
        main.OnScreenDpChanged("540x1200");
        main.OnScreenDpChanged(string.Empty);
        Assert.Equal(1, _bus.Count(e => e == ControllerCommand.CMD_RESET_LOD));
        Assert.Equal((1080, 2400), (main.defaultWidth, main.defaultHeight));
        Assert.Equal((1080, 2400), (Screen.Width, Screen.Height));

        // Text that is not a size is still remembered in screenDp, but it causes no resize and no
        // further event.
        main.OnScreenDpChanged("wide");
        Assert.Equal("wide", main.screenDp);
        Assert.Equal(1, _bus.Count(e => e == ControllerCommand.CMD_RESET_LOD));
    }

    [Fact]
    public void BackKeyPauseAndFocusReachTheScriptsOnlyOnceTheyRun()
    {
        var main = StartBoot();
        var application = Engine.Runtime.Current.Application;
        var keys = (SimulatedInput)Engine.Runtime.Current.Input.Source;
        // The scripts are not running yet, so the key and the pause must pass without an error.
        // The exact list at the end also shows that they are not delivered later.
        PressBack(keys);
        application.SetPaused(true);
        application.SetPaused(false);
        Assert.False(main.luaInit);
        Assert.Empty(_boot.Log.Errors);

        StartFacade();
        Assert.True(main.luaInit);
        Assert.True(UserCenter.instance.luaInit);
        PressBack(keys);
        application.SetPaused(true);
        application.SetFocused(false);
        // Size changes are filtered out because they come with a delay and are not part of this
        // check. The back key carries no value, which prints as nil.
        var sent = LuaManager.Instance.mLua!.DoString("""
            local parts = {}
            for _, n in ipairs(Facade.Instance().received) do
              if n[1] ~= 'CMD_SCREEN_SIZE_CHANGE' then table.insert(parts, n[1] .. '=' .. tostring(n[2])) end
            end
            return table.concat(parts, ' ')
            """);
        Assert.Equal("CMD_CLOSE_TOP=nil CMD_APPLICATION_PAUSE=true CMD_APPLICATION_FOCUS=false", sent);
    }

    /// <summary>
    /// A frame is stepped after the press so that it is seen, and another after the release so that
    /// the next call counts as a new press.
    /// </summary>
    private void PressBack(SimulatedInput keys)
    {
        keys.PressKey(KeyCode.Escape);
        _boot.Run.Step();
        keys.ReleaseKey(KeyCode.Escape);
        _boot.Run.Step();
    }

    private static void Consent() => EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_PRIVACY_BACK);

    private object? Record(string name)
    {
        _bus.Add(name);
        return null;
    }

    /// <summary>
    /// The scene is built asynchronously, so frames are stepped until the callback has delivered
    /// the root.
    /// </summary>
    private GameMain StartBoot()
    {
        SceneObject? root = null;
        BootScene.Start(_boot.Content, built => root = built);
        Assert.True(_boot.Until(() => root is not null));
        return root!.GetComponentInChildren<GameMain>()!;
    }

    /// <summary>
    /// Places a small facade script in the cache under the module's name before Init, so the
    /// scripts start with it. Its SendNotification stores the arguments in a list that the test
    /// reads back.
    /// </summary>
    private void StartFacade()
    {
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes("""
            Facade = {}
            local instance = { received = {} }
            function Facade.Instance() return instance end
            function instance:Startup() end
            function instance:SendNotification(args) table.insert(self.received, args) end
            """);
        LuaManager.Instance.Init();
        Assert.True(_boot.Run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)));
    }

    private List<string> StaleFiles()
    {
        Directory.CreateDirectory(_boot.CachePath);
        // Both names have an extension the purge looks for and lack the word catalog, so a purge
        // that runs must remove them.
        var files = new List<string> { Path.Combine(_boot.CachePath, "meta.json"), Path.Combine(_boot.CachePath, "state.hash") };
        foreach (var file in files)
        {
            File.WriteAllText(file, "x");
        }

        return files;
    }
}
