using System.Text.Json;
using Engine.Services;
using Host.Net;
using Host.Resources;
using Host.Timing;

namespace Host.Shell;

/// <summary>The login-address configuration: a series of at most three requests, the package choice and the init panel's key.</summary>
public sealed partial class GameMain
{
    private const int RequestsPerSeries = 3;
    private const int RequestTimeoutSeconds = 5;
    private const float RetryDelayMilliseconds = 1000f;
    private const string PackageKey = "PACKAGE";

    /// <summary>The retry button of <see cref="connectFailArea"/>: a new series of two more requests.</summary>
    public void OnYesNoNetBtnClick()
    {
        tryGetSocketNum = 1;
        connectFailArea?.SetActive(false);
        TryGetSocketInfo();
    }

    /// <summary>
    /// The init-panel key for the server time: "InitPanel" plus the suffix of the first variant
    /// whose window holds the time strictly inside, else "InitPanel".
    /// </summary>
    public static string PanelKeyFor(WebInfo info)
    {
        List<SubLoginPanleSuffix> variants;
        try
        {
            variants = info.ReadPanelVariants();
        }
        catch (JsonException e)
        {
            Log.Error("loadKey 解析失败: " + e.Message);
            return INIT_PANEL_LOAD_KEY;
        }

        var match = variants.FirstOrDefault(v => v.startTime < info.server_time && info.server_time < v.endTime);
        return match is null ? INIT_PANEL_LOAD_KEY : INIT_PANEL_LOAD_KEY + match.suffix;
    }

    private void TryGetSocketInfo()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            connectFailArea?.SetActive(true);
        }
        else if (tryGetSocketNum < RequestsPerSeries)
        {
            Log.Debug("开始获取网络配置");
            ResManager.instance.LoadWebPage(UserCenter.trueWebUrl, OnConfiguration, RequestTimeoutSeconds);
        }
        else
        {
            Log.Error("无法获取配置信息！！");
            connectFailArea?.SetActive(true);
        }
    }

    private void OnConfiguration(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            tryGetSocketNum++;
            TimerManager.Instance?.AddTimeTask(TryGetSocketInfo, RetryDelayMilliseconds);
            return;
        }

        Log.Debug("成功获得网络配置");
        WebInfo info;
        try
        {
            info = WebInfo.Parse(text);
            info.FormatVersionData();
            info.CheckContentAddresses();
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // Not a configuration to boot with: the player gets the retry area, which asks again.
            Log.Error("网络配置解析失败: " + e.Message);
            Log.Error("无法获取配置信息！！");
            connectFailArea?.SetActive(true);
            return;
        }

        UserCenter.instance.webInfo = info;
        MsgManager.instance.secondGSIP = info.addr;
        MsgManager.instance.secondGSPort = info.port;
        if (Preferences.HasKey(PackageKey))
        {
            UserCenter.version = Preferences.GetInt(PackageKey) != 0 ? info.version2 : info.version;
        }
        else
        {
            Preferences.SetInt(PackageKey, 0);
            UserCenter.version = info.version;
        }

        var key = PanelKeyFor(info);
        Log.Debug("loadKey: " + key);
        StartRoutine(CheckCatalog(key));
    }
}
