namespace Host.Sdk.Partners;

/// <summary>The second event analytics service; every call addresses its default instance.</summary>
public interface IEventAnalyticsSdk
{
    void Start(string appId, string serverUrl);

    void Login(string accountId);

    void SetSuperProperties(Dictionary<string, object> properties);

    void Track(string eventName, Dictionary<string, object> properties);
}
