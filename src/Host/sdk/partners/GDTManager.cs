/*
 * Passes conversion actions and game events on to the advertising SDK through two handles that
 * live as long as the component. OnCreate publishes the component as instance, and the first
 * OnEnable opens both handles. After that, Init and the log methods go through Actions, while the
 * on... methods go through Events. Both helpers hand the installed SDK, the stored handle and the
 * caller's name to PartnerSdk.Handle, and a null result skips the call.
 */
using System.Text.Json;
using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>
/// The advertising-conversion SDK's wrapper. Its class handles are taken when the component is
/// first enabled; calls before that fail.
/// </summary>
public sealed class GDTManager : Component
{
    public const string ApplicationInstanceField = "instance";

    private bool _enabledOnce;

    public static GDTManager? instance { get; private set; }

    /// <summary>
    /// Both identifiers are copied from the settings when the component is constructed; a later
    /// settings change is not picked up, but a caller may overwrite them before Init.
    /// </summary>
    public string userActionSetId = PartnerSettings.Current.ConversionUserActionSetId;

    public string appSecretKey = PartnerSettings.Current.ConversionAppSecretKey;

    public IConversionActions? ActionClass { get; private set; }

    public IConversionEvents? UtilitiesClass { get; private set; }

    /// <summary>Starts the SDK with the game's application; the application class is released also when starting fails.</summary>
    public void Init()
    {
        if (Actions(nameof(Init)) is not { } actions)
        {
            return;
        }

        // Current is read a second time here, so the SDK must still be installed; the using block
        // keeps the class open until actions.Init has returned.
        using var applicationClass = ConversionSdk.Current!.OpenApplicationClass();
        actions.Init(applicationClass.GetStaticField(ApplicationInstanceField), userActionSetId, appSecretKey);
    }

    public void LogAction(string action) => Actions(nameof(LogAction))?.LogAction(action);

    public void LogActionWithJson(string action, string jsonKey, string exParam)
    {
        // Serialising escapes quotes in either text, and the value is always written as a JSON
        // string: "level" and "5" give {"level":"5"}. A null key throws here, before the SDK is
        // looked up.
        var parameters = JsonSerializer.Serialize(new Dictionary<string, string> { [jsonKey] = exParam });
        Actions(nameof(LogActionWithJson))?.LogAction(action, parameters);
    }

    public void onRegister(string method, bool isSuccess) => Events(nameof(onRegister))?.OnRegister(method, isSuccess);

    public void onLogin(string method, bool isSuccess) => Events(nameof(onLogin))?.OnLogin(method, isSuccess);

    public void onBindAccount(string type, bool isSuccess) => Events(nameof(onBindAccount))?.OnBindAccount(type, isSuccess);

    public void onQuestFinish(string questID, string type, string name, int number, string desc, bool isSuccess) =>
        Events(nameof(onQuestFinish))?.OnQuestFinish(questID, type, name, number, desc, isSuccess);

    public void onCreateRole(string role) => Events(nameof(onCreateRole))?.OnCreateRole(role);

    public void onUpdateLevel(int level) => Events(nameof(onUpdateLevel))?.OnUpdateLevel(level);

    public void onPurchase(string type, string name, string contentID, int number, string channel, string realCurrency, int amount, bool isSuccess) =>
        Events(nameof(onPurchase))?.OnPurchase(type, name, contentID, number, channel, realCurrency, amount, isSuccess);

    public void onRate(float rate) => Events(nameof(onRate))?.OnRate(rate);

    public void onShare(string channel, bool isSuccess) => Events(nameof(onShare))?.OnShare(channel, isSuccess);

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        if (_enabledOnce)
        {
            return;
        }

        // Set before the SDK check, so this runs once per component: the SDK has to be installed
        // before the first enable, otherwise both handles stay null even if it is installed later.
        _enabledOnce = true;
        if (ConversionSdk.Current is { } sdk)
        {
            ActionClass = sdk.OpenActionClass();
            UtilitiesClass = sdk.OpenUtilitiesClass();
        }
    }

    private IConversionActions? Actions(string call) => PartnerSdk.Handle(ConversionSdk.Current, ActionClass, "GDTManager." + call);

    private IConversionEvents? Events(string call) => PartnerSdk.Handle(ConversionSdk.Current, UtilitiesClass, "GDTManager." + call);
}
