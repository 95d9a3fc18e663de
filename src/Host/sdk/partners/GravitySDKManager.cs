/*
 * Drives the analytics engine for the scripts through one shared component that Instance finds or
 * creates. StartGravityEngine comes first: it records the identifiers, ensures the flushing
 * component exists on the same scene object and starts the engine. The tracking and user-property
 * methods then resolve the engine per call through Sdk, and skip the call when that gives null.
 * Methods taking JSON text convert it with Properties, where null means the call goes out without
 * properties.
 */
using Engine.Scene;
using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>
/// The analytics engine wrapper: started in the consent sequence, then driven by the scripts.
/// Property texts are read as JSON objects; anything else counts as no properties.
/// </summary>
public sealed class GravitySDKManager : Component
{
    public const string AutoTrackKey = "auto_track_key";
    public const string AutoTrackValue = "auto_track_value";
    public const int InitializeVersion = 1;

    private static GravitySDKManager? _instance;

    /// <summary>The registered component; without one, a scene object of its own is made that lives across scene loads.</summary>
    public static GravitySDKManager Instance
    {
        get
        {
            // Covers both a missing instance and one that is no longer alive, so a destroyed
            // component is replaced on the next access.
            if (!IsAlive(_instance))
            {
                var holder = new SceneObject(nameof(GravitySDKManager));
                SceneObject.KeepAcrossLoads(holder);
                // The result is not stored here: OnCreate of the new component sets _instance, and
                // the return below relies on that having happened.
                holder.AddComponent<GravitySDKManager>();
            }

            return _instance!;
        }
    }

    public string? AccessToken { get; private set; }

    public string? ClientId { get; private set; }

    public string? Channel { get; private set; }

    /// <summary>The analytics engine's own component on this scene object, taken when the engine starts.</summary>
    public AnalyticsEngineComponent? EngineComponent { get; private set; }

    public void StartGravityEngine(string accessToken, string clientId, string channel)
    {
        // An existing component is reused, so starting again does not add a second one that would
        // flush on each pause and quit.
        var component = SceneObject.GetComponent<AnalyticsEngineComponent>() ?? SceneObject.AddComponent<AnalyticsEngineComponent>();
        // These values are kept before the engine is resolved, so they can be read even when no
        // engine is installed.
        Channel = channel;
        EngineComponent = component;
        AccessToken = accessToken;
        ClientId = clientId;
        if (Sdk(nameof(StartGravityEngine)) is { } sdk)
        {
            // The engine is started before auto-tracking is switched on with its one extra
            // property.
            sdk.Start(accessToken, clientId, AnalyticsRunMode.Normal, channel);
            sdk.EnableAutoTrack(new Dictionary<string, object?> { [AutoTrackKey] = AutoTrackValue });
        }
    }

    public void Initialize(string clientId, string nickName, string openId) =>
        Sdk(nameof(Initialize))?.Initialize(clientId, nickName, InitializeVersion, openId, enableSyncAttribution: true, new InitializeCallbackImpl());

    public void ResetClientID(string newClientId)
    {
        Sdk(nameof(ResetClientID))?.ResetClientId(newClientId);
        // Updated even when the engine call was skipped, so this property can differ from
        // GetCurrentClientID, which asks the engine.
        ClientId = newClientId;
    }

    public void Track(string eventName, string json)
    {
        // Parsed before the engine is looked up, unlike in the one-line methods, where a null
        // engine also skips the parsing. {"level":3} gives one property; [1,2] gives null, and the
        // event is still tracked.
        var properties = Properties(json);
        Log.Debug("Track eventName:" + eventName + ", json:" + json);
        Sdk(nameof(Track))?.Track(eventName, properties);
    }

    public void TrackAppRegister() => Sdk(nameof(TrackAppRegister))?.TrackAppRegister();

    public void TrackPayEvent(int payAmount, string payType, string orderId, string payReason, string payMethod)
    {
        // The log line is written whether or not an engine is installed; the invariant culture
        // keeps the number's format independent of the device's language.
        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TrackPayEvent payAmount:{0}, payType:{1}, orderId:{2}, payReason:{3}, payMethod:{4}", payAmount, payType, orderId, payReason, payMethod));
        Sdk(nameof(TrackPayEvent))?.TrackPay(payAmount, payType, orderId, payReason, payMethod);
    }

    public void TrackWechatAdShowEvent(string adType, string adUnitId, string json) =>
        Sdk(nameof(TrackWechatAdShowEvent))?.TrackWechatAdShow(adType, adUnitId, Properties(json));

    public void SetSuperProperties(string json) => Sdk(nameof(SetSuperProperties))?.SetSuperProperties(Properties(json));

    public void UserSet(string json) => Sdk(nameof(UserSet))?.UserSet(Properties(json));

    public void UserSetOnce(string json) => Sdk(nameof(UserSetOnce))?.UserSetOnce(Properties(json));

    public void UserAdd(string json) => Sdk(nameof(UserAdd))?.UserAdd(Properties(json));

    public void UserAppend(string json) => Sdk(nameof(UserAppend))?.UserAppend(Properties(json));

    public void UserUniqAppend(string json) => Sdk(nameof(UserUniqAppend))?.UserUniqAppend(Properties(json));

    /// <summary>
    /// Pair this with EndTimeEvent under the same event name, since the name is all that links the
    /// two calls.
    /// </summary>
    public void StartTimeEvent(string eventName) => Sdk(nameof(StartTimeEvent))?.StartTimeEvent(eventName);

    /// <summary>Ends the event's timer by tracking the event without properties.</summary>
    public void EndTimeEvent(string eventName) => Sdk(nameof(EndTimeEvent))?.Track(eventName, null);

    public void Flush() => Sdk(nameof(Flush))?.Flush();

    public void UserUnset(string userPropertyName) => Sdk(nameof(UserUnset))?.UserUnset(userPropertyName);

    public void UserDelete() => Sdk(nameof(UserDelete))?.UserDelete();

    public void UserNumberMax(string key, double value) => Sdk(nameof(UserNumberMax))?.UserNumberMax(key, value);

    public void UserNumberMin(string key, double value) => Sdk(nameof(UserNumberMin))?.UserNumberMin(key, value);

    /// <summary>
    /// Returns an empty text, not null, when no engine is installed, even if ClientId is set.
    /// </summary>
    public string GetCurrentClientID() => Sdk(nameof(GetCurrentClientID))?.GetCurrentClientId() ?? string.Empty;

    /// <summary>
    /// Passes no extra properties, whereas StartGravityEngine sends the auto-track pair.
    /// </summary>
    public void EnableAutoTrack() => Sdk(nameof(EnableAutoTrack))?.EnableAutoTrack(null);

    /// <summary>
    /// The component created last becomes the shared one.
    /// </summary>
    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        // Only the current holder clears the field, so destroying an older component leaves its
        // replacement registered.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static IAnalyticsEngineSdk? Sdk(string call) => PartnerSdk.Resolve(AnalyticsEngineSdk.Current, "GravitySDKManager." + call);

    /// <summary>A JSON object as properties; an array, a scalar or unreadable text is none.</summary>
    private static IReadOnlyDictionary<string, object?>? Properties(string json) =>
        NBSDKMiniJSON.Deserialize(json) as IReadOnlyDictionary<string, object?>;
}
