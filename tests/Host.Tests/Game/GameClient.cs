using System.Diagnostics;
using DevStack.GameServer;
using DevStack.Services;
using Engine;
using Engine.Content;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Engine.Text;
using Host.Audio;
using Host.Net;
using Host.Resources;
using Host.Shell;
using Host.Timing;
using Lua;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// One headless client of the sample game: the game's built content served by the local
/// services over loopback HTTP, a sample game server, and the game's scripts started by the
/// host exactly as the boot starts them (the "luascript" label cached, then the Lua host). On
/// request it runs in a real window on a virtual display instead of on the headless clock.
/// </summary>
internal sealed class GameClient : IAsyncDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-client", Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];
    private readonly MyEventHandlerX _onCloseInitPanel;
    private readonly BuiltContent _built;
    private readonly string? _mainModule;
    private ContentSystem? _content;
    private HeadlessRunner? _runner;
    private Runtime? _runtime;
    private DesktopPlatform? _window;
    private VirtualDisplay? _display;

    private GameClient(string? mainModule)
    {
        _mainModule = mainModule;
        _built = mainModule is null ? GameContent.GameOnly : GameContent.Everything;
        _onCloseInitPanel = _ =>
        {
            InitPanelClosed = true;
            return null;
        };
    }

    public HeadlessRunner Runner => _runner ?? throw new InvalidOperationException("A windowed client runs on the real clock.");

    /// <summary>The window of a windowed client.</summary>
    public DesktopPlatform Window => _window ?? throw new InvalidOperationException("This client runs headless.");

    public LocalServices Services { get; private set; } = null!;

    public SampleGameServer GameServer { get; private set; } = null!;

    public bool InitPanelClosed { get; private set; }

    public bool LuaInitComplete { get; private set; }

    /// <summary>Log lines of the run, oldest first.</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

    public IEnumerable<string> BotLines => LogLines.Where(l => l.StartsWith("BOT: ", StringComparison.Ordinal));

    /// <param name="sound">With a window: play through the sound device (PULSE_SERVER names the server) instead of silently.</param>
    /// <param name="ownDisplay">With a window: on an Xvfb of its own, so that X input made for it reaches it alone.</param>
    /// <param name="mainModule">Another main module than the game's (an example of the gallery), run from the whole content folder's build.</param>
    public static async Task<GameClient> StartAsync(bool botMode = false, string? noticeSecret = null, int botChatSeconds = 0, (int Width, int Height)? window = null, bool sound = false, bool ownDisplay = false, string? mainModule = null)
    {
        var client = new GameClient(mainModule);
        client.StartRuntime(window, sound, ownDisplay);
        await client.StartServicesAsync();
        client.StartScripts(botMode, noticeSecret, botChatSeconds);
        return client;
    }

    public object? Lua(string code) => LuaManager.Instance.mLua!.DoString(code, "=test");

    public bool LuaTrue(string expression) => Lua("return " + expression) is true;

    /// <summary>Steps frames, letting the network and the content system work, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 15) =>
        Assert.True(
            _window is null ? Runner.StepUntilWithWallClock(condition, TimeSpan.FromSeconds(seconds)) : RunWindowUntil(condition, TimeSpan.FromSeconds(seconds)),
            what + Environment.NewLine + string.Join(Environment.NewLine, LogLines.TakeLast(15)));

    public void StepUntilLua(string expression, double seconds = 15) => StepUntil(() => LuaTrue(expression), "never true: " + expression, seconds);

    /// <summary>Shows a page (or opens an overlay) and waits until its mediator runs.</summary>
    public void Open(string screen, bool overlay = false)
    {
        Lua($"Facade.Instance():{(overlay ? "OpenOverlay" : "ShowPage")}('{screen}')");
        StepUntilLua($"Facade.Instance():HasMediator('{screen}Mediator')");
    }

    /// <summary>Runs that many frames.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            StepUntil(() => true, "a frame");
        }
    }

    /// <summary>Keeps a capture in the screenshots folder beside the test assembly.</summary>
    public static void SaveScreenshot(Engine.Rendering.Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
    }

    /// <summary>Records the named notifications as lines "NAME arg arg" in TEST_RECORD (tables by their text or name field).</summary>
    public void Record(params string[] names) =>
        Lua($$"""
            TEST_RECORD = TEST_RECORD or {}
            local Class = require("Game.Core.Class")
            local Mediator = require("Game.Core.Mediator")
            local Recorder = Class(Mediator)
            function Recorder:ListNotificationInterests() return { {{string.Join(", ", names.Select(n => $"\"{n}\""))}} } end
            function Recorder:HandleNotification(name, ...)
              local parts = { name }
              for i = 1, select("#", ...) do
                local v = select(i, ...)
                if type(v) == "table" then v = v.text or v.name or v.message or "table" end
                parts[#parts + 1] = tostring(v)
              end
              table.insert(TEST_RECORD, table.concat(parts, " "))
            end
            Facade.Instance():RegisterMediator(Recorder.New("TestRecorder", nil))
            """);

    public List<string> Recorded()
    {
        var table = Lua("return TEST_RECORD") as LuaTable;
        var lines = new List<string>();
        for (var i = 1; table is not null && i <= table.Length; i++)
        {
            lines.Add((string)table.Get(i)!);
        }

        return lines;
    }

    /// <summary>
    /// Replaces the publisher SDK managers with script stand-ins that answer one frame later, as
    /// the native side does: a login with a fresh guest account, the pay limit, the payment.
    /// </summary>
    public void UseScriptedSdk(bool payAllowed = true, int payOutcome = 1) =>
        Lua($$"""
            local Timers = require("Game.Timers")
            local facade = Facade.Instance()
            SDK_CALLS = {}
            local function later(f) Timers.After(0, f) end
            local combine = {}
            function combine:DoLogin()
              table.insert(SDK_CALLS, "DoLogin")
              later(function()
                self.loginInfo = { openId = "guest-" .. math.random(1, 1e9), token = "token-" .. math.random(1, 1e9), identityAge = "30" }
                facade:Notify("CMD_ON_NBSDK_LOGIN_SUCCESS")
              end)
            end
            function combine:DoLogout() table.insert(SDK_CALLS, "DoLogout") end
            function combine:DoPay(playerId, playerName, level, serverId, serverName, goodsId, goodsName, amount, orderId)
              table.insert(SDK_CALLS, "DoPay " .. goodsId .. " " .. amount)
              later(function() facade:Notify("CMD_SDK_PAY_RETURN", {{payOutcome}}, { orderId = "sdk-order", gameOrderId = orderId }) end)
            end
            local anti = {}
            function anti:LimitPay(playerId, serverId, openId, amount, extra)
              table.insert(SDK_CALLS, "LimitPay " .. amount)
              later(function() facade:Notify("CMD_SDK_PAY_LIMIT_RETURN", {{(payAllowed ? "true" : "false")}}, { message = "monthly cap reached", amount = amount }) end)
            end
            NBCombineBridgeManager = { instance = combine }
            NBAntiAddictionManager = { instance = anti }
            """);

    /// <summary>Through the screens as a player would: login (scripted SDK), the preferred server, role creation.</summary>
    public void WalkIntoRoleCreation()
    {
        StepUntil(() => InitPanelClosed, "the login screen did not open");
        Lua("Facade.Instance():RetrieveMediator('LoginMediator'):Login()");
        StepUntilLua("Facade.Instance():HasMediator('ServerListMediator')");
        Lua("Facade.Instance():RetrieveMediator('ServerListMediator'):ChooseServer(1)");
        StepUntilLua("Facade.Instance():HasMediator('RoleCreateMediator')");
    }

    /// <summary>Through role creation with a new role into the lobby.</summary>
    public void WalkIntoLobby(string roleName)
    {
        WalkIntoRoleCreation();
        Lua($"Facade.Instance():RetrieveMediator('RoleCreateMediator'):CreateRole('{roleName}', 1)");
        StepUntilLua("Facade.Instance():HasMediator('LobbyMediator')");
    }

    public List<string> SdkCalls()
    {
        var table = (LuaTable)Lua("return SDK_CALLS")!;
        return [.. Enumerable.Range(1, (int)table.Length).Select(i => (string)table.Get(i)!)];
    }

    public async ValueTask DisposeAsync()
    {
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CLOSE_INIT_PANEL, _onCloseInitPanel);
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.LUA_INIT_COMPLETE, OnLuaInitComplete);
        Log.MessageReceived -= OnLog;
        HostSettings.Current = new HostSettings();
        UserCenter.instance.webInfo = null;
        UserCenter.instance.luaInit = false;
        ResManager.Content = null;
        ResManager.instance.luaCache.Clear();
        ObjectPool.Reset();
        UI.WidgetCanvas.ForgetEmoji();
        _runner?.Dispose();
        _window?.Dispose();
        if (_window is not null)
        {
            _runtime!.Dispose();
        }

        _display?.Dispose();
        _content?.Dispose();
        await GameServer.DisposeAsync();
        await Services.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task StartServicesAsync()
    {
        GameServer = new SampleGameServer();
        GameServer.Start();
        Services = await LocalServices.StartAsync(new LocalServicesOptions
        {
            ContentRoot = _built.Output,
            AnalyticsFolder = Path.Combine(_root, "analytics"),
            LoginAddresses = [new LoginAddressProfile { SecondServerPort = GameServer.Port }],
        });
    }

    private void StartScripts(bool botMode, string? noticeSecret, int botChatSeconds)
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        HostSettings.Current = new HostSettings
        {
            BotMode = botMode,
            BotChatSeconds = botChatSeconds,
            NoticeUrl = Services.NoticeUrl,
            NoticeSecret = noticeSecret ?? Services.Options.NoticeSecret,
            MainModule = _mainModule ?? new HostSettings().MainModule,
        };
        Utils.codeIdx = 0;
        MsgManager._instance = null;
        ObjectPool.Reset();
        MsgManager.instance.mainGSIP = "127.0.0.1";
        MsgManager.instance.mainGSPort = GameServer.Port;
        UserCenter.instance.notionWebUrl = Services.NoticeUrl;

        // The configuration the boot would have fetched: it names the server list. Fetched without
        // an await, so the client goes on on the thread that made its runtime.
        using (var http = new HttpClient())
        {
            UserCenter.instance.webInfo = WebInfo.Parse(http.GetStringAsync(Services.LoginAddressUrl + "?v=1.0.0&area=4").GetAwaiter().GetResult());
        }

        _runtime!.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        _content = new ContentSystem(new ContentSettings
        {
            CatalogPublicKey = _built.Result.PublicKey,
            BuiltInPath = _built.Result.StreamingPath,
            CachePath = Path.Combine(_root, "cache"),
        });
        var catalog = _content.LoadCatalog(Services.ContentUrl + "catalog.json");
        StepUntil(() => catalog.IsDone, "the game's catalog did not load");
        Assert.True(catalog.Succeeded, catalog.Error);
        ResManager.Content = _content;

        var boot = new SceneObject("Boot");
        boot.AddComponent<ResManager>();
        boot.AddComponent<TimerManager>();
        var audio = new SceneObject("AudioManager");
        audio.Transform.SetParent(boot.Transform);
        audio.AddComponent<AudioManager>();
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CLOSE_INIT_PANEL, _onCloseInitPanel);
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.LUA_INIT_COMPLETE, OnLuaInitComplete);
        ResManager.instance.LoadLuaTxtAssetAsync();
        StepUntil(() => LuaInitComplete, "the game's facade did not start", 30);
    }

    private void StartRuntime((int Width, int Height)? window, bool sound, bool ownDisplay)
    {
        // The game reads its own emoji index, not one an earlier test left.
        UI.WidgetCanvas.ForgetEmoji();
        var data = Path.Combine(_root, "data");
        if (window is not { } size)
        {
            _runner = new HeadlessRunner(data);
            _runtime = _runner.Runtime;
        }
        else
        {
            _display = ownDisplay ? VirtualDisplay.StartPrivate() : VirtualDisplay.Ensure();
            _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = data });
            _window = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Sample game", Width = size.Width, Height = size.Height, LimitFrameRate = false, Audio = sound });
        }

        // The game's texts name no font: they draw in the one the boot makes the default.
        Font.Default = BundledFont.Load();
    }

    private bool RunWindowUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            _window!.RunFrame();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return false;
    }

    private object? OnLuaInitComplete(object?[] args)
    {
        // As the boot does: from now on the host's components may notify the scripts.
        UserCenter.instance.luaInit = true;
        LuaInitComplete = true;
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.LUA_INIT_COMPLETE, OnLuaInitComplete);
        return null;
    }

    private void OnLog(LogMessage message)
    {
        lock (_log)
        {
            _log.Add(message.Text);
        }
    }
}
