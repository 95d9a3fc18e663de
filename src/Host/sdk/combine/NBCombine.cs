/*
 * Translates combined-SDK requests into named native calls, with the arguments packed as JSON
 * members or no info at all. Results come back in two ways: the getters return text directly,
 * while login, payment, product queries and the like answer later through NBCombineBridgeCallback,
 * which reads the handler slots kept on the facade. DoInit sends the init call first and then
 * registers the bridge version. The class checks no order of calls itself, so its callers have to
 * keep it.
 */
namespace Host.Sdk.Combine;

/// <summary>Turns every combined-SDK request into one native call of the "NBCombine" module.</summary>
public sealed class NBCombine : INBCombine
{
    private const string Module = "NBCombine";

    public void DoInit(string gameVersion)
    {
        var info = new NBSDKJsonData();
        info["gameVersion"] = gameVersion;
        PlatformUtil.CallFunc_Init(Module, "doInit", info);
        // Members absent from the packaged version resource fall back to defaults, "combine" being
        // the module name used then; the registration is sent even if the resource is missing.
        PlatformUtil.RegistModule("NBCombine_Bridge_Version", Module, "registVersion", "combine");
    }

    public void DoLogin() => PlatformUtil.CallFunc(Module, "doLogin", null);

    public void DoSwitchAccount() => PlatformUtil.CallFunc(Module, "doSwitchAccount", null);

    public void DoLogout() => PlatformUtil.CallFunc(Module, "doLogout", null);

    public void DoUserCenter(string playerId, string playerName, string playerLevel, string serverId, string serverName, string vipLevel = "0")
    {
        var info = new NBSDKJsonData();
        info["playerId"] = playerId;
        info["playerName"] = playerName;
        info["playerLevel"] = playerLevel;
        info["serverId"] = serverId;
        info["serverName"] = serverName;
        info["vipLevel"] = vipLevel;
        PlatformUtil.CallFunc(Module, "doUserCenter", info);
    }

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
        string notifyURL = "")
    {
        var info = new NBSDKJsonData();
        info["playerId"] = playerId;
        info["playerName"] = playerName;
        info["playerLevel"] = playerLevel;
        info["serverId"] = serverId;
        info["serverName"] = serverName;
        info["goodsId"] = goodsId;
        info["goodsName"] = goodsName;
        info["payAmount"] = payAmount;
        info["gameOrderId"] = gameOrderId;
        info["notifyExt"] = notifyExt;
        info["vipLevel"] = vipLevel;
        // The enum travels as its member name, so renaming a PaySignType member changes what the
        // native side receives.
        info["paySignType"] = paySignType.ToString();
        info["notifyURL"] = notifyURL;
        PlatformUtil.CallFunc(Module, "doPay", info);
    }

    public void DoCollectInfo(CollectMethod method, string playerId, string playerName, string playerLevel, string serverId, string serverName, string playerTime)
    {
        var info = new NBSDKJsonData();
        // Sent as the name: CollectMethod.levelUp becomes "levelUp", not 2.
        info["method"] = method.ToString();
        info["playerId"] = playerId;
        info["playerName"] = playerName;
        info["playerLevel"] = playerLevel;
        info["serverId"] = serverId;
        info["serverName"] = serverName;
        info["playerTime"] = playerTime;
        PlatformUtil.CallFunc(Module, "doCollectInfo", info);
    }

    /// <summary>
    /// Ends in the same bridge call as CallFunc, which only forwards to CallFunc_Android.
    /// </summary>
    public void DoExitGame() => PlatformUtil.CallFunc_Android(Module, "doExitGame", null);

    public void QueryLocalProducts(string[]? products)
    {
        // An object with no members is written as {}, where an empty value would be written as null.
        var info = new NBSDKJsonData(new Dictionary<string, object>());
        // Null leaves the member out and sends {}, an empty array sends "products" as an empty
        // string, and the array "a", "b" sends "a,b".
        if (products is not null)
        {
            info["products"] = string.Join(",", products);
        }

        PlatformUtil.CallFunc(Module, "queryLocalProducts", info);
    }

    public void DoADTrackingReport(string eventName, string paramsJson)
    {
        var info = new NBSDKJsonData();
        info["event"] = eventName;
        // The JSON stays a string member of the outer object; it is not parsed or nested as an
        // object here.
        info["params"] = paramsJson;
        PlatformUtil.CallFunc_Android(Module, "doADTrackingReport", info);
    }

    /// <summary>
    /// Answers synchronously, unlike the requests above; without an installed bridge the result is
    /// an empty string.
    /// </summary>
    public string GetAppId() => PlatformUtil.CallFunc(Module, "getAppId", null);

    public string GetChannelId() => PlatformUtil.CallFunc(Module, "getChannelId", null);

    public string GetDeviceId() => PlatformUtil.CallFunc(Module, "getDeviceId", null);

    /// <summary>
    /// Takes the iOS entry, which does not reach the bridge and returns an empty string whatever is
    /// installed.
    /// </summary>
    public string GetIDFA() => PlatformUtil.CallFunc_IOS(Module, "getIDFA", null);

    public string GetPassportCode() => PlatformUtil.CallFunc(Module, "getPassportCode", null);

    public string GetPaymentCode() => PlatformUtil.CallFunc(Module, "getPaymentCode", null);

    public Action<bool>? InitCallback { get; set; }

    public NBCombineLoginCallback? LoginCallback { get; set; }

    public NBCombinePayCallback? PayCallback { get; set; }

    public Action<bool>? ExitGameCallback { get; set; }

    public Action<bool>? LogoutCallback { get; set; }

    public NBCombineRealNameCallback? RealNameCallback { get; set; }

    public NBCombineQueryLocalProductsCallback? QueryLocalProductsCallback { get; set; }

    /// <summary>
    /// Has no setter and stays null, so NBCombineBindCallback finds no handler to call.
    /// </summary>
    public Action<bool>? BindCallback => null;
}
