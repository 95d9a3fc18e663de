namespace Host.Sdk.Partners;

/// <summary>
/// The advertising-attribution app log: the game's own app-log class, the SDK's game-report class,
/// and its second game-event class, which is opened for each call by method name.
/// </summary>
public interface IAppLogSdk
{
    IAppLogGameClass OpenGameClass();

    IAppLogGameReport OpenGameReport();

    IPartnerClass OpenEventClass();
}
