using Host.Shell;

namespace Host.Sdk.AntiAddiction;

/// <summary>
/// The anti-addiction module as the boot code, the consent handler and the scripts use it: requests
/// go straight to the module, answers become notifications. The host keeps no timers or counters.
/// </summary>
public sealed class NBAntiAddictionManager
{
    private static NBAntiAddictionManager? _instance;

    public static NBAntiAddictionManager instance => _instance ??= new NBAntiAddictionManager();

    private static INBAntiAddiction Facade => NBAntiAddictionBridge.Instance;

    /// <summary>Installs every answer handler; called once at boot.</summary>
    public void InitEvent()
    {
        Facade.AntiAddictionCallback = OnAntiAddictionResult;
        Facade.TimeOutCallback = new NBANTimeOutCallback
        {
            timeOutCallback = info => PostTimeResult(true, info),
            timeNotUpCallback = info => PostTimeResult(false, info),
        };
        Facade.LimitPayCallback = new NBANLimitPayCallback
        {
            // An allowed payment only matters to running scripts; a refusal must always reach them.
            successCallback = info => ScriptNotifications.PostWhileScriptsRun(ControllerCommand.CMD_SDK_PAY_LIMIT_RETURN, true, info),
            limitedCallback = info => ScriptNotifications.Post(ControllerCommand.CMD_SDK_PAY_LIMIT_RETURN, false, info),
        };
        Facade.RealNameCallback = new NBANRealNameCallback
        {
            successCallback = static _ => { },
            failureCallback = static _ => { },
        };
    }

    public void DoInit() => Facade.DoInit();

    public void RealName(string unionId, string openId, string identityBirthday, string identityAge, string scene) =>
        Facade.RealName(unionId, openId, identityBirthday, identityAge, scene);

    public void AntiAddiction(string scene) => Facade.AntiAddiction(scene);

    public void LimitPay(string playerId, string serverId, string openId, string amount, string extra = "") =>
        Facade.LimitPay(playerId, serverId, openId, amount, extra);

    public void IsTimeOut() => Facade.IsTimeOut();

    private static void OnAntiAddictionResult(bool passed) =>
        ScriptNotifications.PostWhileScriptsRun(ControllerCommand.CMD_ON_ADDICTION_RESULT_RETURN, passed);

    private static void PostTimeResult(bool timeIsUp, TimeOutInfo info) =>
        ScriptNotifications.PostWhileScriptsRun(ControllerCommand.CMD_ON_NBSDK_NBAN_TIME_RETURN, timeIsUp, info);
}
