using Engine.Services;
using Host.Device;

namespace Host.Shell;

/// <summary>
/// The shared state of the running client that host and scripts read and write, and small
/// services for the scripts. Class-level state lives for the process; the one instance is made on
/// first use.
/// </summary>
public sealed class UserCenter
{
    public const string pfKeyScreenTop = "SCREEN_VALUE_TOP";
    public const string pfKeyScreenBot = "pfKeyScreenBot";

    public static int deviceLevel = 1;
    public static GameArea gameArea = GameArea.Main;
    public static string packageVersion = "1";
    public static int appId = HostSettings.Current.AppId;
    public static string? version;
    public static string? webUrl;
    public static int SpecialScreenTopPixel;
    public static int SpecialScreenBottomPixel;
    public static bool isCheckSpaceWithText = true;
    public static bool isSDKOS;
    public static string platform = "android";
    public static string packageName = string.Empty;
    public static string deviceUniqueId = string.Empty;

    private static UserCenter? _instance;

    public bool isHeightFrameRate = true;
    public object? webInfo;
    public bool luaInit;
    public bool isEditor;
    public bool isSkipNBSDK;
    public bool isStopActivityNotify;
    public bool enableLuaHotUpdate;
    public bool enableLuaHotUpdateNew;
    public bool isShowGuide = true;
    public string notionWebUrl = HostSettings.Current.NoticeUrl;
    public List<string> preLoadAssetsList = [];

    public static UserCenter instance => _instance ??= new UserCenter();

    public static string trueWebUrl => webUrl + "?v=" + packageVersion + "&area=" + (int)gameArea;

    public static string deviceModel => DeviceInfo.DeviceModel;

    public static string deviceId => string.Empty;

    /// <summary>Dispatches "CLOSE_INIT_PANEL"; the init panel closes.</summary>
    public void CloseInitPanel() => EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CLOSE_INIT_PANEL);

    public static void CopyToClipboard(string text) => ClipboardTools.CopyToClipboard(text);

    public void RestartApp()
    {
        Log.Debug("重启客户端");
        GamePlatformTools.Instance.RestartGame();
        Application.Quit();
    }

    public void CloseApp() => Application.Quit();

    public void AddPreLoadAsset(string key) => preLoadAssetsList.Add(key);

    /// <summary>Accepts a step record; nothing further is done with it.</summary>
    public void UpLoadDataWithoutRole(UpLoadDataWithoutRoleClass record)
    {
    }
}
