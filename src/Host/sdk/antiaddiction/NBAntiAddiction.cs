/*
 * Packs the arguments of each request into a JSON object and sends it through PlatformUtil under
 * one module name. Nothing is decided here: the text a call returns is discarded, and verdicts
 * arrive later at NBAntiAddictionBridgeCallback, which looks up the handler properties on the
 * facade. Handlers therefore have to be set before an answer arrives;
 * NBAntiAddictionManager.InitEvent sets them.
 */
namespace Host.Sdk.AntiAddiction;

/// <summary>Turns every anti-addiction request into one native call of the "NBAntiAddiction" module.</summary>
public sealed class NBAntiAddiction : INBAntiAddiction
{
    private const string Module = "NBAntiAddiction";

    public void DoInit()
    {
        // A null info travels as an empty string argument, not as an empty JSON object.
        PlatformUtil.CallFunc_Init(Module, "doInit", null);
        PlatformUtil.RegistModule("NBAntiAddiction_Bridge_Version", Module, "registVersion", "antiaddiction");
    }

    public void RealName(string unionId, string openId, string identityBirthday, string identityAge, string scene)
    {
        var info = new NBSDKJsonData();
        info["unionId"] = unionId;
        info["openId"] = openId;
        info["identityBirthday"] = identityBirthday;
        info["identityAge"] = identityAge;
        info["scene"] = scene;
        PlatformUtil.CallFunc(Module, "realName", info);
    }

    public void AntiAddiction(string scene)
    {
        var info = new NBSDKJsonData();
        info["scene"] = scene;
        PlatformUtil.CallFunc(Module, "antiAddiction", info);
    }

    public void LimitPay(string playerId, string serverId, string openId, string amount, string extra = "")
    {
        var info = new NBSDKJsonData();
        info["playerId"] = playerId;
        info["serverId"] = serverId;
        info["openId"] = openId;
        info["amount"] = amount;
        info["extra"] = extra;
        PlatformUtil.CallFunc(Module, "limitPay", info);
    }

    public void IsTimeOut() => PlatformUtil.CallFunc(Module, "isTimeOut", null);

    public Action<bool>? AntiAddictionCallback { get; set; }

    /// <summary>
    /// While this is null, a play-time answer is still parsed but no handler runs.
    /// </summary>
    public NBANTimeOutCallback? TimeOutCallback { get; set; }

    public NBANLimitPayCallback? LimitPayCallback { get; set; }

    public NBANRealNameCallback? RealNameCallback { get; set; }
}
