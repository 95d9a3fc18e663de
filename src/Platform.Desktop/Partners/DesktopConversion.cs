/*
 * Keeps the game's advertising-conversion calls working on a desktop by turning each into a record
 * under one SDK name. The two open calls for actions and events return this same object through
 * narrower interfaces, so what is logged through either goes to the same recorder. The event
 * methods pack their parameters into an anonymous object and go through one private helper. No
 * call depends on an earlier one: events are recorded whether or not Init has run.
 */
using Engine.Services;
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>
/// The advertising-conversion SDK on the desktop: actions and conversion events are recorded; the
/// application it starts with is this application's identifier. The secret key is never recorded.
/// </summary>
public sealed class DesktopConversion : IConversionSdk, IConversionActions, IConversionEvents
{
    public const string Sdk = "conversion";
    public const string ApplicationClassName = "MainApplication";

    private readonly PartnerRecorder _recorder;

    internal DesktopConversion(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public IConversionActions OpenActionClass() => _recorder.Opened<IConversionActions>(Sdk, nameof(OpenActionClass), this);

    public IConversionEvents OpenUtilitiesClass() => _recorder.Opened<IConversionEvents>(Sdk, nameof(OpenUtilitiesClass), this);

    /// <summary>
    /// Builds a new wrapper on each call, unlike the other two open calls, which return this
    /// object. The wrapper gets the same recorder and SDK name.
    /// </summary>
    public IPartnerClass OpenApplicationClass() =>
        _recorder.Opened<IPartnerClass>(Sdk,
            nameof(OpenApplicationClass),
            new RecordingPartnerClass(_recorder, Sdk, ApplicationClassName, new Dictionary<string, object?> { ["instance"] = Application.Identifier }));

    /// <summary>
    /// A null application is recorded as null, but the key must not be null because Mask reads its
    /// length. A key of 32 characters is recorded as "(32 characters)".
    /// </summary>
    public void Init(object? application, string userActionSetId, string appSecretKey) =>
        Record(nameof(Init), new { application = application?.ToString(), userActionSetId, appSecretKey = PartnerRecorder.Mask(appSecretKey) });

    public void LogAction(string action) => Record(nameof(LogAction), new { action });

    /// <summary>
    /// Shares its event name with the overload above, so only the jsonParams argument tells the two
    /// apart. It is written as a string, not as nested JSON.
    /// </summary>
    public void LogAction(string action, string jsonParams) => Record(nameof(LogAction), new { action, jsonParams });

    public void OnRegister(string method, bool isSuccess) => Record(nameof(OnRegister), new { method, isSuccess });

    public void OnLogin(string method, bool isSuccess) => Record(nameof(OnLogin), new { method, isSuccess });

    public void OnBindAccount(string type, bool isSuccess) => Record(nameof(OnBindAccount), new { type, isSuccess });

    public void OnQuestFinish(string questId, string type, string name, int number, string desc, bool isSuccess) =>
        Record(nameof(OnQuestFinish), new { questId, type, name, number, desc, isSuccess });

    public void OnCreateRole(string role) => Record(nameof(OnCreateRole), new { role });

    public void OnUpdateLevel(int level) => Record(nameof(OnUpdateLevel), new { level });

    public void OnPurchase(string type, string name, string contentId, int number, string channel, string realCurrency, int amount, bool isSuccess) =>
        Record(nameof(OnPurchase), new { type, name, contentId, number, channel, realCurrency, amount, isSuccess });

    public void OnRate(float rate) => Record(nameof(OnRate), new { rate });

    public void OnShare(string channel, bool isSuccess) => Record(nameof(OnShare), new { channel, isSuccess });

    private void Record(string operation, object? arguments) => _recorder.Record(Sdk, operation, arguments);
}
