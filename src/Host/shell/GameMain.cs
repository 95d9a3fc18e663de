using System.Collections;
using Engine.Content;
using Engine.Input;
using Engine.Scene;
using Host.Resources;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Partners;
using Host.Sdk.Privacy;

namespace Host.Shell;

/// <summary>
/// The boot driver on the boot scene: installs the SDK handlers, waits for the privacy consent,
/// applies the device profile, fetches the login-address configuration, brings the content
/// catalog up to date, loads the UI root and the init panel, and hands over to the panel when the
/// splash has ended. It then stays for the run, forwarding the back key, pause and focus to the
/// scripts and re-applying the resolution when the device level or the screen size changes.
/// </summary>
public sealed partial class GameMain : Component
{
    public const string INIT_PANEL_LOAD_KEY = "InitPanel";

    private const string CloseTop = "CMD_CLOSE_TOP";
    private const string ApplicationPause = "CMD_APPLICATION_PAUSE";
    private const string ApplicationFocus = "CMD_APPLICATION_FOCUS";

    public string version = "1";
    public string webUrl = string.Empty;
    public GameArea gameArea = GameArea.Main;
    public int scaledWidth;
    public int scaledHeight;
    public int defaultWidth = 600;
    public int defaultHeight = 1300;
    public string screenDp = string.Empty;
    public SceneObject? connectFailArea;
    public InitPanel? initPanel;
    public int tryGetSocketNum;

    private bool _luaInit;
    private Transform? _mainCanvas;
    private bool _enabledOnce;
    private ContentOperation? _contentInit;
    private MyEventHandlerX? _onLuaInitComplete;
    private MyEventHandlerX? _onSplashComplete;
    private MyEventHandlerX? _onResetResolution;
    private MyEventHandlerX? _onFrameRate;
    private MyEventHandlerX? _onPrivacyBack;

    public float aspectRatio => (float)defaultWidth / defaultHeight;

    /// <summary>The "MainCanvas" of the UI root, once the root is loaded.</summary>
    public Transform? mainCanvas => _mainCanvas;

    public bool luaInit => _luaInit;

    protected override void OnCreate() => webUrl = HostSettings.Current.LoginAddressUrl;

    protected override void OnEnable()
    {
        if (_enabledOnce)
        {
            return;
        }

        _enabledOnce = true;
        TrackingManager.instance.PreInit(HostSettings.Current.AttributionAppKey);
        NBPrivacyManager.instance.InitEvent();
        NBCombineBridgeManager.instance.InitEvent();
        NBAntiAddictionManager.instance.InitEvent();
        NBPrivacyManager.instance.Start();

        // Kept for the whole run: the boot object lives as long as the client.
        var bus = EventDispatcher.GameWorld;
        bus.AddEventListener(ControllerCommand.LUA_INIT_COMPLETE, _onLuaInitComplete = OnLuaInitComplete);
        bus.AddEventListener(ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE, _onSplashComplete = OnSplashComplete);
        bus.AddEventListener(ControllerCommand.CMD_GAME_MAIN_RESET_SCREEN_RESOLUTION, _onResetResolution = OnResetResolution);
        bus.AddEventListener(ControllerCommand.CMD_FRAME_RATE, _onFrameRate = OnFrameRate);
        bus.AddEventListener(ControllerCommand.CMD_PRIVACY_BACK, _onPrivacyBack = OnPrivacyBack);

        var content = ResManager.Content ??= new ContentSystem(BootSettings.Current.ToContentSettings());
        _contentInit = content.IsInitialized ? null : content.Initialize();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && _luaInit)
        {
            LuaManager.Instance.SendNotification(CloseTop);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_luaInit)
        {
            LuaManager.Instance.SendNotification(ApplicationPause, paused);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (_luaInit)
        {
            LuaManager.Instance.SendNotification(ApplicationFocus, focused);
        }
    }

    protected override void OnDestroy()
    {
        var bus = EventDispatcher.GameWorld;
        bus.RemoveEventListener(ControllerCommand.LUA_INIT_COMPLETE, _onLuaInitComplete);
        bus.RemoveEventListener(ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE, _onSplashComplete);
        bus.RemoveEventListener(ControllerCommand.CMD_GAME_MAIN_RESET_SCREEN_RESOLUTION, _onResetResolution);
        bus.RemoveEventListener(ControllerCommand.CMD_FRAME_RATE, _onFrameRate);
        bus.RemoveEventListener(ControllerCommand.CMD_PRIVACY_BACK, _onPrivacyBack);
    }

    private static ContentSystem Content =>
        ResManager.Content ?? throw new InvalidOperationException("The content system has not been started.");

    private object? OnLuaInitComplete(object?[] args)
    {
        _luaInit = true;
        UserCenter.instance.luaInit = true;
        return null;
    }

    private object? OnSplashComplete(object?[] args)
    {
        initPanel?.TryInit();
        initPanel = null;
        return null;
    }

    private object? OnPrivacyBack(object?[] args)
    {
        AfterInit();
        TryGetSocketInfo();
        return null;
    }

    private IEnumerator WaitForContent()
    {
        while (!Content.IsInitialized)
        {
            yield return null;
        }

        _contentInit?.Release();
        _contentInit = null;
    }
}
