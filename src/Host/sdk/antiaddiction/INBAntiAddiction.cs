namespace Host.Sdk.AntiAddiction;

/// <summary>
/// The anti-addiction module as the host calls it. The rules for minors live in the module; every
/// request returns at once and its answer arrives through the handler slots.
/// </summary>
public interface INBAntiAddiction
{
    void DoInit();

    void RealName(string unionId, string openId, string identityBirthday, string identityAge, string scene);

    void AntiAddiction(string scene);

    void LimitPay(string playerId, string serverId, string openId, string amount, string extra = "");

    void IsTimeOut();

    /// <summary>Called with whether the module let the player through.</summary>
    Action<bool>? AntiAddictionCallback { get; set; }

    NBANTimeOutCallback? TimeOutCallback { get; set; }

    NBANLimitPayCallback? LimitPayCallback { get; set; }

    NBANRealNameCallback? RealNameCallback { get; set; }
}
