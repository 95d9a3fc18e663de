/*
 * Drives the panel between the splash and the running scripts. GameMain calls TryInit when the
 * splash has ended, and OnSdkInitReturn passes control on to LoadPreloadResource. Questions and
 * errors share connectFailArea: the code that opens it relies on errorState, which decides what
 * OnYesNoNetBtnClick does next. Once the scripts load, their events move the bar, hide the
 * progress area and at last close the panel through Clear.
 */
using System.Globalization;
using Engine.Content;
using Engine.Loop;
using Engine.Scene;
using Engine.Services;
using Engine.Text;
using Engine.UI;
using Host.Resources;
using Host.Timing;

namespace Host.Shell;

/// <summary>
/// The first screen after the splash: checks whether the "preload" content needs downloading,
/// asks before a download (and again before one over the mobile network), shows its progress
/// and the unpacking phase, starts the scripts and shows their start-up percent. The scripts
/// close it through <see cref="UserCenter.CloseInitPanel"/>.
/// </summary>
public sealed partial class InitPanel : Component
{
    public const string ErrorTip1 = "无法连接服务器，请确认网络环境后再试";
    public const string ErrorTip2 = "无法获取连接信息，请确认网络环境后再试";
    public const string ErrorTip3 = "更新失败，请重新启动游戏";
    public const string DownInfoTip = "发现新版本，请立即更新\n资源大小：{0}\n<color=#9C9B99>建议在WIFI环境下下载</color>";
    public const string NetTip = "当前使用的是移动网络，是否继续下载?";
    public const string ProcessTip1 = "版本:{0}";
    public const string ProcessTip2 = "解压资源中";
    public const string ProcessTip3 = "初始化数据...";

    private const float RetryDelayMilliseconds = 1000f;
    private const float ProcessHideDelayMilliseconds = 200f;

    public Image? imgProcess;
    public Label? txtPercent;
    public Label? version;
    public Label? txtTipContent;
    public SceneObject? connectFailArea;
    public Button? btnYes;
    public Button? btnNo;
    public SceneObject? processArea;
    /// <summary>
    /// Starts as webRequest, so when the first TryInit finds no network, yes runs TryInit again.
    /// Set it before opening connectFailArea for another reason.
    /// </summary>
    public ErrorState errorState = ErrorState.webRequest;
    public string[] pointArray = [".", "..", "..."];
    public int pointIdx;
    /// <summary>
    /// The id of the running dots timer, or 0 for none; StartDecompression sets it and
    /// StopDecompression clears it.
    /// </summary>
    public int timerDecompression;
    public int tryLoadCount;
    public string tmpHotString = string.Empty;
    /// <summary>
    /// The gate UpdateContent waits at; true lets the download begin.
    /// </summary>
    public bool canUpdate;

    /// <summary>
    /// Held only while a download is under way. Whoever releases the operation also clears the
    /// field.
    /// </summary>
    private DownloadOperation? _updateAsyncHandle;
    private Routine? _update;
    /// <summary>
    /// The delegates OnCreate registered, kept for RemoveListeners. They are null before that,
    /// which the bus ignores.
    /// </summary>
    private MyEventHandlerX? _onLuaPercent;
    private MyEventHandlerX? _onLuaComplete;
    private MyEventHandlerX? _onClose;
    private MyEventHandlerX? _onSdkInitReturn;
    private MyEventHandlerX? _onShow;

    /// <summary>Shows the panel and starts the check; after the splash and from the yes button.</summary>
    public void TryInit()
    {
        // Written ahead of the network checks, because neither the one below nor the one in
        // LoadPreloadResource sets a text of its own.
        ShowTip(ErrorTip1, TextAnchor.MiddleLeft);
        SceneObject.SetActive(true);
        if (!NetworkReachable)
        {
            connectFailArea?.SetActive(true);
            return;
        }

        // The SDK counts as initialised at once.
        OnSdkInitReturn([true]);
        SetText(version, string.Format(ProcessTip1, UserCenter.version));
    }

    public void OnYesNoNetBtnClick()
    {
        // Hidden first, since a case may open it again, at once or after its delay.
        connectFailArea?.SetActive(false);
        switch (errorState)
        {
            case ErrorState.webRequest:
                After(RetryDelayMilliseconds, () =>
                {
                    HideNoButton();
                    TryInit();
                });
                break;
            case ErrorState.loadRequest:
                After(RetryDelayMilliseconds, () =>
                {
                    HideNoButton();
                    // Gives the player five new attempts.
                    tryLoadCount = 0;
                    LoadPreloadResource();
                });
                break;
            case ErrorState.exit:
                UserCenter.instance.CloseApp();
                break;
            case ErrorState.downTip:
                // Leaves errorState at downTip unless mobile data calls for the second question.
                AcceptDownload();
                break;
            case ErrorState.networkTip:
                HideNoButton();
                // Releases the waiting UpdateContent routine; the stored 1 lets AcceptDownload
                // pass without asking about the network again.
                canUpdate = true;
                Preferences.SetInt(AllowNetworkKey, 1);
                break;
        }
    }

    public void OnBtnNo()
    {
        HideNoButton();
        connectFailArea?.SetActive(false);
        // Returns to the download question after a second instead of cancelling. canUpdate stays
        // false, so UpdateContent keeps waiting for a yes.
        After(RetryDelayMilliseconds, () =>
        {
            ShowTip(tmpHotString, TextAnchor.MiddleCenter);
            errorState = ErrorState.downTip;
            connectFailArea?.SetActive(true);
        });
    }

    /// <summary>Hands the panel back to the pool, which destroys it, and stops listening.</summary>
    public void Clear()
    {
        // Done before recycling, so no later dispatch reaches a panel that is being handed back.
        RemoveListeners();
        ObjectPool.Recycle(SceneObject);
    }

    protected override void OnCreate()
    {
        var bus = EventDispatcher.GameWorld;
        bus.AddEventListener(ControllerCommand.LUA_INIT_PERCENT, _onLuaPercent = OnLuaInitPercent);
        bus.AddEventListener(ControllerCommand.LUA_INIT_COMPLETE, _onLuaComplete = OnLuaInitComplete);
        bus.AddEventListener(ControllerCommand.CLOSE_INIT_PANEL, _onClose = OnClose);
        bus.AddEventListener(ControllerCommand.CMD_ON_NBSDK_INIT_RETURN, _onSdkInitReturn = OnSdkInitReturn);
        bus.AddEventListener(ControllerCommand.CMD_INIT_PANEL_SHOW, _onShow = OnShow);
    }

    protected override void OnDestroy()
    {
        // Covers a panel destroyed without Clear. After Clear it finds nothing to remove and
        // changes nothing.
        RemoveListeners();
        StopDecompression();
        // The engine's runtime owns this routine, not the panel, so it would run on if it were not
        // stopped here.
        _update?.Stop();
        _updateAsyncHandle?.Release();
        _updateAsyncHandle = null;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// The action is dropped when there is no TimerManager.
    /// </summary>
    private static void After(float milliseconds, Action action) => TimerManager.Instance?.AddTimeTask(action, milliseconds);

    private void ShowTip(string text, TextAnchor alignment)
    {
        if (txtTipContent is not null)
        {
            txtTipContent.Text = text;
            txtTipContent.Alignment = alignment;
        }
    }

    private void HideNoButton() => btnNo?.SceneObject.SetActive(false);

    private void SetFill(float amount)
    {
        if (imgProcess is not null)
        {
            imgProcess.FillAmount = amount;
        }
    }

    /// <summary>
    /// Works by delegate equality on target and method, so it takes out this panel's handlers and
    /// leaves those of others, such as GameMain's own LUA_INIT_COMPLETE listener.
    /// </summary>
    private void RemoveListeners()
    {
        var bus = EventDispatcher.GameWorld;
        bus.RemoveEventListener(ControllerCommand.LUA_INIT_PERCENT, _onLuaPercent);
        bus.RemoveEventListener(ControllerCommand.LUA_INIT_COMPLETE, _onLuaComplete);
        bus.RemoveEventListener(ControllerCommand.CLOSE_INIT_PANEL, _onClose);
        bus.RemoveEventListener(ControllerCommand.CMD_ON_NBSDK_INIT_RETURN, _onSdkInitReturn);
        bus.RemoveEventListener(ControllerCommand.CMD_INIT_PANEL_SHOW, _onShow);
    }

    private object? OnClose(object?[] args)
    {
        Clear();
        return null;
    }

    private object? OnShow(object?[] args)
    {
        // Only a boolean true shows the panel; no argument or any other value hides it.
        SceneObject.SetActive(args.Length > 0 && args[0] is true);
        return null;
    }

    private object? OnSdkInitReturn(object?[] args)
    {
        if (args.Length > 0 && args[0] is true)
        {
            // Removed before the check starts, so a later SDK event cannot start a second update
            // beside it. A repeated TryInit removes it again without effect.
            EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_ON_NBSDK_INIT_RETURN, _onSdkInitReturn);
            LoadPreloadResource();
        }
        else
        {
            // Any other result is treated as success: the call repeats itself once with true and
            // takes the branch above.
            OnSdkInitReturn([true]);
        }

        return null;
    }

    private object? OnLuaInitPercent(object?[] args)
    {
        // The dots write to the same label and would overwrite the percent.
        StopDecompression();
        var percent = Convert.ToInt32(args[0], CultureInfo.InvariantCulture);
        // The scripts report whole percents: 37 fills the bar to 0.37 and puts "37%" after the
        // tip.
        SetFill(percent / 100f);
        SetText(txtPercent, ProcessTip3 + percent + "%");
        return null;
    }

    private object? OnLuaInitComplete(object?[] args)
    {
        ResManager.instance.LoadSkillAnimationAsync();
        // The last percent stays visible for 200 ms. Only the progress area goes; the panel itself
        // waits for CLOSE_INIT_PANEL.
        After(ProcessHideDelayMilliseconds, () => processArea?.SetActive(false));
        return null;
    }
}
