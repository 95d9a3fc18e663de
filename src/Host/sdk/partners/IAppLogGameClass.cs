namespace Host.Sdk.Partners;

/// <summary>The game's own class around the app log: its start and its addiction-event report.</summary>
public interface IAppLogGameClass
{
    void OnInit(string appId, string channel);

    void OnGameEventAddiction(string eventName, string key, string value);
}
