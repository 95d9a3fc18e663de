/*
 * Plays three roles of the app log with little more than one object: it is the SDK entry point and
 * also the game class and the report class that its Open methods offer. The event class is a
 * separate RecordingPartnerClass. All of them share one recorder and one SDK name, so their calls
 * land in the same record.
 */
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>The advertising-attribution app log on the desktop: the game class, the report class and the event class all record.</summary>
public sealed class DesktopAppLog : IAppLogSdk, IAppLogGameClass, IAppLogGameReport
{
    public const string Sdk = "app-log";
    public const string EventClassName = "GameReportHelper";

    private readonly PartnerRecorder _recorder;

    internal DesktopAppLog(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    /// <summary>
    /// Offers this same object through the recorder's Opened, which is told the operation's name
    /// and supplies the returned value.
    /// </summary>
    public IAppLogGameClass OpenGameClass() => _recorder.Opened<IAppLogGameClass>(Sdk, nameof(OpenGameClass), this);

    public IAppLogGameReport OpenGameReport() => _recorder.Opened<IAppLogGameReport>(Sdk, nameof(OpenGameReport), this);

    /// <summary>
    /// Builds a new recording object on each call, with an empty dictionary of its own.
    /// </summary>
    public IPartnerClass OpenEventClass() =>
        _recorder.Opened<IPartnerClass>(Sdk, nameof(OpenEventClass), new RecordingPartnerClass(_recorder, Sdk, EventClassName, new Dictionary<string, object?>()));

    public void OnInit(string appId, string channel) => Record(nameof(OnInit), new { appId, channel });

    public void OnGameEventAddiction(string eventName, string key, string value) => Record(nameof(OnGameEventAddiction), new { eventName, key, value });

    public void OnEventRegister(string method, bool isSuccess) => Record(nameof(OnEventRegister), new { method, isSuccess });

    public void OnEventLogin(string method, bool isSuccess) => Record(nameof(OnEventLogin), new { method, isSuccess });

    /// <summary>
    /// Failed purchases are recorded as well; isSuccess is what tells them apart.
    /// </summary>
    public void OnEventPurchase(string type, string name, string id, int num, string payChannel, string currency, bool isSuccess, int paySum) =>
        Record(nameof(OnEventPurchase), new { type, name, id, num, payChannel, currency, isSuccess, paySum });

    private void Record(string operation, object? arguments) => _recorder.Record(Sdk, operation, arguments);
}
