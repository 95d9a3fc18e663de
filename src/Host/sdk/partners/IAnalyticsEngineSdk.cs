namespace Host.Sdk.Partners;

/// <summary>The analytics engine: events, user properties and attribution. Properties are maps from text to value, or null for none.</summary>
public interface IAnalyticsEngineSdk
{
    void Start(string accessToken, string clientId, AnalyticsRunMode mode, string channel);

    /// <summary>Tracks every kind of app event automatically, each with the given extra properties.</summary>
    void EnableAutoTrack(IReadOnlyDictionary<string, object?>? properties);

    void Initialize(string clientId, string nickName, int version, string openId, bool enableSyncAttribution, IAnalyticsInitializeCallback callback);

    void ResetClientId(string clientId);

    string GetCurrentClientId();

    void Track(string eventName, IReadOnlyDictionary<string, object?>? properties);

    void TrackAppRegister();

    void TrackPay(int payAmount, string payType, string orderId, string payReason, string payMethod);

    void TrackWechatAdShow(string adType, string adUnitId, IReadOnlyDictionary<string, object?>? otherProperties);

    void StartTimeEvent(string eventName);

    void SetSuperProperties(IReadOnlyDictionary<string, object?>? properties);

    void UserSet(IReadOnlyDictionary<string, object?>? properties);

    void UserSetOnce(IReadOnlyDictionary<string, object?>? properties);

    void UserAdd(IReadOnlyDictionary<string, object?>? properties);

    void UserAppend(IReadOnlyDictionary<string, object?>? properties);

    void UserUniqAppend(IReadOnlyDictionary<string, object?>? properties);

    void UserUnset(string propertyName);

    void UserDelete();

    void UserNumberMax(string key, double value);

    void UserNumberMin(string key, double value);

    void Flush();
}
