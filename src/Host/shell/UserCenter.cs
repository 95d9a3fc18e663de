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

    private const string DeviceLevelKey = "DEVICELEVEL";
    private const int MaxTopInset = 70;
    private const int NoticeTimeoutSeconds = 5;
    private const string NoticeReturn = ControllerCommand.CMD_SDK_NOTICE_RETURN;

    private static UserCenter? _instance;

    /// <summary>Measures the top inset in pixels; on the desktop the notch height setting stands in for the phone's helper.</summary>
    public static Func<int> NotchHeight { get; set; } = static () => HostSettings.Current.NotchHeight;

    /// <summary>Unloads content nothing uses any more; the resource manager installs it.</summary>
    public static Action? UnloadUnusedAssets { get; set; }

    public bool isHeightFrameRate = true;
    public WebInfo? webInfo;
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

    /// <summary>The stored device level, else one measured from the processor and memory and stored.</summary>
    public void AutoDeviceLevel()
    {
        int level;
        if (Preferences.HasKey(DeviceLevelKey))
        {
            level = Preferences.GetInt(DeviceLevelKey);
        }
        else
        {
            level = LevelFor(DeviceInfo.ProcessorCount, DeviceInfo.ProcessorFrequency, DeviceInfo.SystemMemorySize);
            Preferences.SetInt(DeviceLevelKey, level);
        }

        deviceLevel = level;
    }

    /// <summary>The level a device measures as: strict comparisons on the frequency, as the game has always used.</summary>
    public static int LevelFor(int cores, int megahertz, int memoryMegabytes)
    {
        if (cores >= 8 && megahertz > 2500 && memoryMegabytes >= 3500)
        {
            return (int)DeviceLevel.Height;
        }

        return cores >= 4 && megahertz > 2100 && memoryMegabytes >= 2500 ? (int)DeviceLevel.Middle : (int)DeviceLevel.Low;
    }

    /// <summary>The safe-area insets: stored values, else the notch height (at most 70 pixels) and 0, stored.</summary>
    public void AutoMath()
    {
        if (Preferences.HasKey(pfKeyScreenTop))
        {
            SpecialScreenTopPixel = Preferences.GetInt(pfKeyScreenTop);
        }
        else
        {
            SpecialScreenTopPixel = Math.Min(NotchHeight(), MaxTopInset);
            Preferences.SetInt(pfKeyScreenTop, SpecialScreenTopPixel);
        }

        if (!Preferences.HasKey(pfKeyScreenBot))
        {
            SpecialScreenBottomPixel = 0;
            Preferences.SetInt(pfKeyScreenBot, 0);
        }
        else
        {
            SpecialScreenBottomPixel = Preferences.GetInt(pfKeyScreenBot);
        }
    }

    public void SetScreenMath(int top, int bottom)
    {
        SpecialScreenTopPixel = top;
        SpecialScreenBottomPixel = bottom;
        Preferences.SetInt(pfKeyScreenTop, top);
        Preferences.SetInt(pfKeyScreenBot, bottom);
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_UPDATE_TOP_UI);
    }

    /// <summary>Releases idle pools, collects garbage, then unloads unused content.</summary>
    public void CheckRecycle()
    {
        OnlyCheckRecycle();
        OnlyGCCollect();
        OnlyUnloadUnusedAssets();
    }

    public void OnlyCheckRecycle() => Resources.ObjectPool.CheckRecycle();

    public void OnlyGCCollect() => GC.Collect();

    public void OnlyUnloadUnusedAssets() => UnloadUnusedAssets?.Invoke();

    /// <summary>
    /// Fetches the public notice and sends it to the scripts as "CMD_SDK_NOTICE_RETURN" (no argument
    /// without network or without text). The request is signed afresh each time, since the notice
    /// service refuses stale signatures.
    /// </summary>
    public void TryGetNoticeInfo()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            LuaManager.Instance.SendNotification(NoticeReturn);
            return;
        }

        Log.Debug("开始获取公告信息");
        var url = NoticeSignature.Build(notionWebUrl, HostSettings.Current.NoticeSecret, DateTimeOffset.UtcNow);
        Resources.ResManager.instance.LoadWebPage(url, text =>
        {
            if (string.IsNullOrEmpty(text))
            {
                LuaManager.Instance.SendNotification(NoticeReturn);
            }
            else
            {
                LuaManager.Instance.SendNotification(NoticeReturn, text);
            }
        }, NoticeTimeoutSeconds);
    }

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
