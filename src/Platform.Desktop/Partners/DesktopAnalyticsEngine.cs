/*
 * Stands in for the analytics engine by writing calls to the shared PartnerRecorder under one SDK
 * name, with no tracking logic of its own. The public methods funnel through the private Record,
 * which adds that name. The only state kept here is the client id, set by Start and ResetClientId
 * and read by GetCurrentClientId. Initialize is the one call that answers through a callback,
 * posted to the main thread.
 */
using Engine;
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>
/// The analytics engine on the desktop: every call is recorded; initialisation succeeds in the
/// next frame; the client id is the one last started or reset. The access token is never recorded.
/// </summary>
public sealed class DesktopAnalyticsEngine : IAnalyticsEngineSdk
{
    public const string Sdk = "analytics-engine";

    private readonly PartnerRecorder _recorder;
    /// <summary>
    /// Empty until Start or ResetClientId sets it. Initialize leaves it alone: after Start with "a"
    /// and Initialize with "b", the callback receives "b" while GetCurrentClientId still returns
    /// "a".
    /// </summary>
    private string _clientId = string.Empty;

    internal DesktopAnalyticsEngine(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public void Start(string accessToken, string clientId, AnalyticsRunMode mode, string channel)
    {
        _clientId = clientId;
        // The token passes through Mask before it enters the recorded arguments; keep it that way
        // when adding fields. The anonymous object's property names are the parameter names, so
        // renaming a parameter renames the recorded argument.
        Record(nameof(Start), new { accessToken = PartnerRecorder.Mask(accessToken), clientId, mode = mode.ToString(), channel });
    }

    public void EnableAutoTrack(IReadOnlyDictionary<string, object?>? properties) => Record(nameof(EnableAutoTrack), new { properties });

    public void Initialize(string clientId, string nickName, int version, string openId, bool enableSyncAttribution, IAnalyticsInitializeCallback callback)
    {
        Record(nameof(Initialize), new { clientId, nickName, version, openId, enableSyncAttribution });
        var response = new Dictionary<string, object?> { ["client_id"] = clientId };
        // Posting instead of calling directly lets Initialize return before onSuccess runs, so
        // callers must not expect the response on the next statement.
        Runtime.Current.MainThread.Post(() => callback.onSuccess(response));
    }

    public void ResetClientId(string clientId)
    {
        _clientId = clientId;
        Record(nameof(ResetClientId), new { clientId });
    }

    public string GetCurrentClientId()
    {
        // Reading the id leaves an entry too, so an extra call made for checking shows up in the
        // record.
        Record(nameof(GetCurrentClientId));
        return _clientId;
    }

    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties) => Record(nameof(Track), new { eventName, properties });

    public void TrackAppRegister() => Record(nameof(TrackAppRegister));

    public void TrackPay(int payAmount, string payType, string orderId, string payReason, string payMethod) =>
        Record(nameof(TrackPay), new { payAmount, payType, orderId, payReason, payMethod });

    public void TrackWechatAdShow(string adType, string adUnitId, IReadOnlyDictionary<string, object?>? otherProperties) =>
        Record(nameof(TrackWechatAdShow), new { adType, adUnitId, otherProperties });

    /// <summary>
    /// No timer starts here; only the event's name is recorded.
    /// </summary>
    public void StartTimeEvent(string eventName) => Record(nameof(StartTimeEvent), new { eventName });

    public void SetSuperProperties(IReadOnlyDictionary<string, object?>? properties) => Record(nameof(SetSuperProperties), new { properties });

    public void UserSet(IReadOnlyDictionary<string, object?>? properties) => Record(nameof(UserSet), new { properties });

    public void UserSetOnce(IReadOnlyDictionary<string, object?>? properties) => Record(nameof(UserSetOnce), new { properties });

    public void UserAdd(IReadOnlyDictionary<string, object?>? properties) => Record(nameof(UserAdd), new { properties });

    public void UserAppend(IReadOnlyDictionary<string, object?>? properties) => Record(nameof(UserAppend), new { properties });

    public void UserUniqAppend(IReadOnlyDictionary<string, object?>? properties) => Record(nameof(UserUniqAppend), new { properties });

    public void UserUnset(string propertyName) => Record(nameof(UserUnset), new { propertyName });

    public void UserDelete() => Record(nameof(UserDelete));

    /// <summary>
    /// The value is recorded as given, with no comparison against earlier ones: 5 followed by 3
    /// makes two entries.
    /// </summary>
    public void UserNumberMax(string key, double value) => Record(nameof(UserNumberMax), new { key, value });

    public void UserNumberMin(string key, double value) => Record(nameof(UserNumberMin), new { key, value });

    public void Flush() => Record(nameof(Flush));

    private void Record(string operation, object? arguments = null) => _recorder.Record(Sdk, operation, arguments);
}
