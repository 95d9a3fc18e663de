namespace Host.Sdk.Partners;

/// <summary>The attribution-tracking SDK: installs, registrations, logins, payments and custom events.</summary>
public interface IAttributionSdk
{
    void PreInit(string appKey);

    /// <summary>Starts tracking; the four optional identifiers may be null, the SDK then finds its own.</summary>
    void Init(string appKey, string channelId, string? customDeviceId, string? advertisingId, string? installId, string? startupParams);

    void Register(string account, Dictionary<string, object> customParams);

    void Login(string account, string serverId, Dictionary<string, object> customParams);

    void SetPayment(string transactionId, string paymentType, string currencyType, float amount, Dictionary<string, object> customParams);

    void SetEvent(string eventName, Dictionary<string, object> customParams);

    string GetDeviceId();

    void SetAsaEnable(bool enable);
}
