namespace Host.Sdk.Combine;

/// <summary>
/// The combined SDK (account, payment, real-name, milestones, conversion reports) as the host calls
/// it. Requests return at once; results arrive later through the handler slots.
/// </summary>
public interface INBCombine
{
    void DoInit(string gameVersion);

    void DoLogin();

    void DoSwitchAccount();

    void DoLogout();

    void DoUserCenter(string playerId, string playerName, string playerLevel, string serverId, string serverName, string vipLevel = "0");

    void DoPay(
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
        string notifyURL = "");

    void DoCollectInfo(CollectMethod method, string playerId, string playerName, string playerLevel, string serverId, string serverName, string playerTime);

    void DoExitGame();

    /// <summary>Asks the store for the localised products; null sends an empty query.</summary>
    void QueryLocalProducts(string[]? products);

    /// <summary>Reports an advertising conversion event; <paramref name="paramsJson"/> travels as text.</summary>
    void DoADTrackingReport(string eventName, string paramsJson);

    string GetAppId();

    string GetChannelId();

    string GetDeviceId();

    string GetIDFA();

    string GetPassportCode();

    string GetPaymentCode();

    /// <summary>Called with whether initialisation reported success.</summary>
    Action<bool>? InitCallback { get; set; }

    NBCombineLoginCallback? LoginCallback { get; set; }

    NBCombinePayCallback? PayCallback { get; set; }

    /// <summary>Called with whether the SDK let the game exit.</summary>
    Action<bool>? ExitGameCallback { get; set; }

    /// <summary>Called with whether the logout succeeded.</summary>
    Action<bool>? LogoutCallback { get; set; }

    NBCombineRealNameCallback? RealNameCallback { get; set; }

    NBCombineQueryLocalProductsCallback? QueryLocalProductsCallback { get; set; }

    /// <summary>Account binding results; nothing fills this slot.</summary>
    Action<bool>? BindCallback { get; }
}
