namespace Host.Sdk.Partners;

/// <summary>The attribution SDK's wrapper: pre-initialised at boot, started after consent, then driven by the scripts.</summary>
public sealed class TrackingManager
{
    private static TrackingManager? _instance;

    public static TrackingManager instance => _instance ??= new TrackingManager();

    /// <summary><paramref name="appKey"/>: the attribution application key (32 hexadecimal digits).</summary>
    public void PreInit(string appKey) => Sdk(nameof(PreInit))?.PreInit(appKey);

    public void Init(string appKey, string channelId) => Sdk(nameof(Init))?.Init(appKey, channelId, null, null, null, null);

    public void Register(string account, Dictionary<string, object> customParams) => Sdk(nameof(Register))?.Register(account, customParams);

    public void Login(string account, string serverId, Dictionary<string, object> customParams) => Sdk(nameof(Login))?.Login(account, serverId, customParams);

    /// <summary>A payment report: transaction id, payment type, currency type and amount.</summary>
    public void Setryzf(string ryTID, string ryzfType, string hbType, float hbAmount, Dictionary<string, object> customParams) =>
        Sdk(nameof(Setryzf))?.SetPayment(ryTID, ryzfType, hbType, hbAmount, customParams);

    public void SetEvent(string eventName, Dictionary<string, object> customParams) => Sdk(nameof(SetEvent))?.SetEvent(eventName, customParams);

    public string getDeviceId() => Sdk(nameof(getDeviceId))?.GetDeviceId() ?? string.Empty;

    /// <summary>A new empty map for the scripts to fill with custom parameters.</summary>
    public Dictionary<string, object> GetStringObjectDic() => [];

    /// <summary>Search-ads attribution stays off whatever is asked.</summary>
    public void SetASAEnable(bool enable) => Sdk(nameof(SetASAEnable))?.SetAsaEnable(false);

    private static IAttributionSdk? Sdk(string call) => PartnerSdk.Resolve(AttributionSdk.Current, "TrackingManager." + call);
}
