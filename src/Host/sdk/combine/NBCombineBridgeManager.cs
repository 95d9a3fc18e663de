using Engine.Services;
using Host.Sdk.Partners;
using Host.Shell;

namespace Host.Sdk.Combine;

/// <summary>
/// The combined SDK as the boot code and the scripts use it: installs the answer handlers, keeps the
/// account state and the SDK's identifiers, holds login requests back until the SDK is initialised,
/// and turns answers into notifications for the scripts.
/// </summary>
public sealed class NBCombineBridgeManager
{
    private const int PaySucceeded = 1;
    private const int PayCancelled = 2;
    private const int PayFailed = 3;
    private const int PayUndetermined = 4;

    private static NBCombineBridgeManager? _instance;

    private bool _bInit;
    private string _version = Application.Version;

    /// <summary>The account of the last successful login; starts with no texts at all, so the first login never matches it.</summary>
    public LoginSuccessInfo loginInfo;
    public bool hasLogin;
    public string appId = "";
    public string deviceId = "";
    public string channelId = "";
    public string IDFA = "";
    public string passportCode = "";
    public string paymentCode = "";

    public static NBCombineBridgeManager instance => _instance ??= new NBCombineBridgeManager();

    private static INBCombine Facade => NBCombineBridge.Instance;

    /// <summary>Installs every answer handler; called once at boot, before the consent dialog.</summary>
    public void InitEvent()
    {
        Facade.InitCallback = OnInitResult;
        LoginCallBack();
        Facade.LogoutCallback = LogoutCallBack;
        PayCallBack();
        Facade.ExitGameCallback = NBCombineExitGameCallback;
        NBCombineRealNameCallback();
        QueryLocalProductsCallBack();
    }

    /// <summary>Reads the SDK's identifiers; allowed only once the player consented.</summary>
    public void InitConfig()
    {
        appId = Facade.GetAppId();
        deviceId = Facade.GetDeviceId();
        channelId = Facade.GetChannelId();
        IDFA = Facade.GetIDFA();
        passportCode = Facade.GetPassportCode();
        paymentCode = Facade.GetPaymentCode();
    }

    public void DoInit(string v)
    {
        _version = v;
        Facade.DoInit(v);
    }

    public void DoLogin() => WhenInitialised(Facade.DoLogin);

    public void DoSwitchAccount() => WhenInitialised(Facade.DoSwitchAccount);

    public void DoUserCenter(string playerId, string playerName, string playerLevel, string serverId, string serverName, string vipLevel = "0") =>
        WhenInitialised(() => Facade.DoUserCenter(playerId, playerName, playerLevel, serverId, serverName, vipLevel));

    public void DoLogout() => Facade.DoLogout();

    public void QueryLocalProducts(string[]? products) => Facade.QueryLocalProducts(products);

    public void DoPay(
        string playerId,
        string playerName,
        string playerLevel,
        string serverId,
        string serverName,
        string goodsId,
        string goodsName,
        string payAmount,
        string gameOrderId,
        PaySignType paySignType,
        string vipLevel = "0",
        string notifyExt = "",
        string notifyURL = "") =>
        Facade.DoPay(playerId, playerName, playerLevel, serverId, serverName, goodsId, goodsName, payAmount, gameOrderId, paySignType, vipLevel, notifyExt, notifyURL);

    public void DoCollectInfo(CollectMethod method, string playerId, string playerName, string playerLevel, string serverId, string serverName, string playerTime) =>
        Facade.DoCollectInfo(method, playerId, playerName, playerLevel, serverId, serverName, playerTime);

    public void DoADTrackingReport(string eventName, string paramsJson) => Facade.DoADTrackingReport(eventName, paramsJson);

    public void DoExitGame() => Facade.DoExitGame();

    /// <summary>Shows the partner store's in-app update prompt; dismissing it needs no answer.</summary>
    public void TapUpdateGame()
    {
        if (AppStoreSdk.Current is not { } store)
        {
            Log.Warning("No app store SDK installed: the update prompt is not shown");
            return;
        }

        store.ShowUpdatePrompt(static () => { });
    }

    public void LogoutCallBack(bool b)
    {
        if (!b)
        {
            return;
        }

        hasLogin = false;
        ScriptNotifications.Post(ControllerCommand.CMD_ON_NBSDK_LOGOUT_SUCCESS);
    }

    public void NBCombineExitGameCallback(bool b)
    {
        if (b)
        {
            UserCenter.instance.CloseApp();
            return;
        }

        ScriptNotifications.PostWhileScriptsRun(ControllerCommand.CMD_APP_QUIT_ALERT);
    }

    /// <summary>Installs the payment handlers: each posts "CMD_SDK_PAY_RETURN" with its outcome code and the payment.</summary>
    public void PayCallBack() => Facade.PayCallback = new NBCombinePayCallback
    {
        successCallback = info => PostPayResult(PaySucceeded, info),
        cancelCallback = info => PostPayResult(PayCancelled, info),
        failedCallback = info => PostPayResult(PayFailed, info),
        unknownCallback = info => PostPayResult(PayUndetermined, info),
    };

    /// <summary>Installs the real-name handlers: only a verification reaches the scripts.</summary>
    public void NBCombineRealNameCallback() => Facade.RealNameCallback = new NBCombineRealNameCallback
    {
        successCallback = info => ScriptNotifications.PostWhileScriptsRun(ControllerCommand.SDK_CHECK_REAL_NAME_RESULT, info),
        unRealNameCallback = static _ => { },
        cancelRealNameCallback = static _ => { },
        failedCallback = static _ => { },
    };

    /// <summary>Forgets the manager and its account state (tests start from a fresh boot).</summary>
    internal static void Reset() => _instance = null;

    private static void PostPayResult(int outcome, PayInfo info) =>
        ScriptNotifications.Post(ControllerCommand.CMD_SDK_PAY_RETURN, outcome, info);

    private void LoginCallBack() => Facade.LoginCallback = new NBCombineLoginCallback
    {
        successCallback = OnLoginSuccess,
        cancelCallback = static _ => { },
        failedCallback = static _ => { },
    };

    private void QueryLocalProductsCallBack() => Facade.QueryLocalProductsCallback = new NBCombineQueryLocalProductsCallback
    {
        successCallback = static _ => Log.Debug("获取本地化商品信息成功"),
        failedCallback = static info => Log.Debug("获取本地化商品信息失败：" + info.message),
    };

    // Whatever the status, the SDK finished trying; login requests may go through from now on.
    private void OnInitResult(bool succeeded) => _bInit = true;

    private void OnLoginSuccess(LoginSuccessInfo info)
    {
        var sameAccount = loginInfo.openId == info.openId;
        loginInfo = info;
        if (sameAccount && hasLogin)
        {
            return;
        }

        if (hasLogin)
        {
            ScriptNotifications.Post(ControllerCommand.CMD_ON_NBSDK_LOGOUT_SUCCESS);
        }

        hasLogin = true;
        ScriptNotifications.Post(ControllerCommand.CMD_ON_NBSDK_LOGIN_SUCCESS);
    }

    // Before the SDK reported its initialisation the request is dropped and the init is asked for again.
    private void WhenInitialised(Action request)
    {
        if (_bInit)
        {
            request();
        }
        else
        {
            DoInit(_version);
        }
    }
}
