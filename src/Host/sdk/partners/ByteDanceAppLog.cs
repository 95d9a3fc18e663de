using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>
/// The advertising-attribution app log's wrapper. Its class handles are taken when the component is
/// first enabled; calls before that fail.
/// </summary>
public sealed class ByteDanceAppLog : Component
{
    public const string DefaultCurrency = "¥";
    public const string DefaultAddictionEvent = "game_addiction";

    private bool _enabledOnce;

    public static ByteDanceAppLog? instance { get; private set; }

    /// <summary>The game's own app-log class.</summary>
    public IAppLogGameClass? NB_AppLog { get; private set; }

    /// <summary>The SDK's game-report class.</summary>
    public IAppLogGameReport? appLogReport { get; private set; }

    public void Init()
    {
        var settings = PartnerSettings.Current;
        GameClass(nameof(Init))?.OnInit(settings.AppLogAppId, settings.AppLogChannel);
    }

    public void OnRegisterEvent(string method, bool isSuccess) => Report(nameof(OnRegisterEvent))?.OnEventRegister(method, isSuccess);

    public void OnLoginEvent(string method, bool isSuccess) => Report(nameof(OnLoginEvent))?.OnEventLogin(method, isSuccess);

    public void onEventPurchase(string type, string name, string id, int num, string payChannel, bool bSuccess, int paySum, string currency = DefaultCurrency) =>
        Report(nameof(onEventPurchase))?.OnEventPurchase(type, name, id, num, payChannel, currency, bSuccess, paySum);

    public void APPLodAction(string key, string value, string Event = DefaultAddictionEvent) =>
        GameClass(nameof(APPLodAction))?.OnGameEventAddiction(Event, key, value);

    /// <summary>Calls a static method of the SDK's second game-event class; the class is released also when the call fails.</summary>
    public void onOtherStaticEventPut(string funName, params object?[] args)
    {
        if (PartnerSdk.Resolve(AppLogSdk.Current, "ByteDanceAppLog." + nameof(onOtherStaticEventPut)) is not { } sdk)
        {
            return;
        }

        using var eventClass = sdk.OpenEventClass();
        eventClass.CallStatic(funName, args);
    }

    protected override void OnEnable()
    {
        if (_enabledOnce)
        {
            return;
        }

        _enabledOnce = true;
        instance = this;
        if (AppLogSdk.Current is { } sdk)
        {
            NB_AppLog = sdk.OpenGameClass();
            appLogReport = sdk.OpenGameReport();
        }
    }

    private IAppLogGameClass? GameClass(string call) => PartnerSdk.Handle(AppLogSdk.Current, NB_AppLog, "ByteDanceAppLog." + call);

    private IAppLogGameReport? Report(string call) => PartnerSdk.Handle(AppLogSdk.Current, appLogReport, "ByteDanceAppLog." + call);
}
