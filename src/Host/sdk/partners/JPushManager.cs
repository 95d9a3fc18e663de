/*
 * Passes push requests from the game to the installed IPushSdk and passes the SDK's answers on to
 * the scripts. Outgoing calls look the SDK up through Sdk, which logs and skips them when none is
 * installed; tag, alias and phone-number requests go through Sequenced first, which numbers them.
 * Results come back later, when the SDK's text messages reach the callbacks near the end of the
 * class, and Forward sends them to the scripts if these are running. SetPrivacyBack is the start
 * after consent: it switches the SDK's authorisation and then calls Init with this scene object's
 * name, so that the answers arrive here.
 */
using System.Text.Json;
using Engine.Json;
using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace Host.Sdk.Partners;

/// <summary>
/// The push-notification wrapper of the boot scene. The SDK starts after consent; its results come
/// back as messages to this component's scene object and go on to the scripts as notifications.
/// The host checks nothing here: calls before <see cref="Init"/> go straight to the SDK.
/// </summary>
public sealed class JPushManager : Component
{
    /// <summary>
    /// Forward sends these names to the scripts as notification names, so changing a value cuts off
    /// any script that listens for the old one.
    /// </summary>
    public const string JPush_OnJPushTagOperateResult = "JPush_OnJPushTagOperateResult";
    public const string JPush_OnReceiveMessage = "JPush_OnReceiveMessage";
    public const string JPush_OnReceiveNotification = "JPush_OnReceiveNotification";
    public const string JPush_OnOpenNotification = "JPush_OnOpenNotification";
    public const string JPush_OnJPushAliasOperateResult = "JPush_OnJPushAliasOperateResult";
    public const string JPush_OnGetRegistrationId = "JPush_OnGetRegistrationId";
    public const string JPush_OnMobileNumberOperatorResult = "JPush_OnMobileNumberOperatorResult";

    /// <summary>
    /// Wraps a bare array text so that it parses as a TagList; Json2List puts it on and
    /// FilterValidTags cuts it off. The member name in it has to stay the same as the field
    /// TagList.array.
    /// </summary>
    private const string ArrayPrefix = "{\"array\":";

    /// <summary>
    /// Set at the first enable and not cleared in this class, so that disabling and enabling the
    /// component again does not restart the numbering.
    /// </summary>
    private bool _registered;

    public static JPushManager? instance { get; private set; }

    /// <summary>The number the next tag, alias or phone-number request carries; never reset.</summary>
    public int sequence { get; private set; }

    /// <summary>
    /// Tells that Init was called, not that an SDK took the call: it turns true without an
    /// installed SDK as well.
    /// </summary>
    public bool isInit { get; private set; }

    // Start-up

    public void SetPrivacyBack(bool enable)
    {
        // Authorisation goes first because the SDK works only with consent. Init follows for false
        // as well as for true, so a refusal also sets isInit.
        Sdk(nameof(SetPrivacyBack))?.SetAuth(enable);
        Init(SceneObject.Name);
    }

    public void Init(string gameObject)
    {
        Sdk(nameof(Init))?.Init(gameObject);
        isInit = true;
        Log.Debug("JPush service started, callbacks to " + gameObject);
    }

    // Sequenced operations

    public void SetTags(string tags) => Sequenced(nameof(SetTags), (sdk, n) => sdk.SetTags(n, Json2List(tags)));

    public void AddTags(string tags) => Sequenced(nameof(AddTags), (sdk, n) => sdk.AddTags(n, Json2List(tags)));

    public void DeleteTags(string tags) => Sequenced(nameof(DeleteTags), (sdk, n) => sdk.DeleteTags(n, Json2List(tags)));

    public void CleanTags() => Sequenced(nameof(CleanTags), (sdk, n) => sdk.CleanTags(n));

    public void GetAllTags() => Sequenced(nameof(GetAllTags), (sdk, n) => sdk.GetAllTags(n));

    public void CheckTagBindState(string tag) => Sequenced(nameof(CheckTagBindState), (sdk, n) => sdk.CheckTagBindState(n, tag));

    public void SetAlias(string alias) => Sequenced(nameof(SetAlias), (sdk, n) => sdk.SetAlias(n, alias));

    public void DeleteAlias() => Sequenced(nameof(DeleteAlias), (sdk, n) => sdk.DeleteAlias(n));

    public void GetAlias() => Sequenced(nameof(GetAlias), (sdk, n) => sdk.GetAlias(n));

    public void SetMobileNumber(string mobileNumber) => Sequenced(nameof(SetMobileNumber), (sdk, n) => sdk.SetMobileNumber(n, mobileNumber));

    /// <summary>
    /// Makes the same SDK request as SetMobileNumber; only the call name in the skip log differs.
    /// </summary>
    public void SetMobileNumberAndroid(string mobileNumber) => Sequenced(nameof(SetMobileNumberAndroid), (sdk, n) => sdk.SetMobileNumber(n, mobileNumber));

    // Forwarded operations

    public void SetDebug(bool enable) => Sdk(nameof(SetDebug))?.SetDebug(enable);

    public string GetRegistrationId() => Sdk(nameof(GetRegistrationId))?.GetRegistrationId() ?? string.Empty;

    /// <summary>The valid tags of a JSON array text, as a bare JSON array text.</summary>
    public string FilterValidTags(string tags)
    {
        // Without an SDK the list is empty, which gives the text [] in the end.
        var valid = Sdk(nameof(FilterValidTags))?.FilterValidTags(Json2List(tags)) ?? [];
        var wrapped = JsonRecords.ToJson(new TagList { array = [.. valid] });
        // Cuts the 9 characters of ArrayPrefix from the front and the closing brace from the end:
        // {"array":["a","b"]} becomes ["a","b"]. This relies on ToJson writing the array as the
        // sole member, with no spaces around it.
        return wrapped[ArrayPrefix.Length..^1];
    }

    public void SetMaxGeofenceNumber(int maxNumber) => Sdk(nameof(SetMaxGeofenceNumber))?.SetMaxGeofenceNumber(maxNumber);

    public void DeleteGeofence(string geofenceid) => Sdk(nameof(DeleteGeofence))?.DeleteGeofence(geofenceid);

    public void SetAuth(bool enable) => Sdk(nameof(SetAuth))?.SetAuth(enable);

    public void SetChannel(string channel) => Sdk(nameof(SetChannel))?.SetChannel(channel);

    public void EnableAutoWakeup(bool enable) => Sdk(nameof(EnableAutoWakeup))?.EnableAutoWakeup(enable);

    public void ReportNotificationOpened(string msgId) => Sdk(nameof(ReportNotificationOpened))?.ReportNotificationOpened(msgId);

    public void SetGeofenceInterval(long interval) => Sdk(nameof(SetGeofenceInterval))?.SetGeofenceInterval(interval);

    public void SetMaxGeofenceNumberAndroid(int maxNumber) => Sdk(nameof(SetMaxGeofenceNumberAndroid))?.SetMaxGeofenceNumber(maxNumber);

    public void DeleteGeofenceAndroid(string geofenceid) => Sdk(nameof(DeleteGeofenceAndroid))?.DeleteGeofence(geofenceid);

    public void SetPowerSaveMode(bool enable) => Sdk(nameof(SetPowerSaveMode))?.SetPowerSaveMode(enable);

    public void StopPush() => Sdk(nameof(StopPush))?.StopPush();

    public void ResumePush() => Sdk(nameof(ResumePush))?.ResumePush();

    /// <summary>
    /// False also when no SDK is installed, so false alone does not show that push is running.
    /// </summary>
    public bool IsPushStopped() => Sdk(nameof(IsPushStopped))?.IsPushStopped() ?? false;

    public void SetPushTime(int[] days, int startHour, int endHour) => Sdk(nameof(SetPushTime))?.SetPushTime(days, startHour, endHour);

    public void SetSilenceTime(int startHour, int startMinute, int endHour, int endMinute) =>
        Sdk(nameof(SetSilenceTime))?.SetSilenceTime(startHour, startMinute, endHour, endMinute);

    public void SetLatestNotificationNumber(int num) => Sdk(nameof(SetLatestNotificationNumber))?.SetLatestNotificationNumber(num);

    public void AddLocalNotification(int builderId, string content, string title, int notiId, int broadcastTime, string extrasJsonStr) =>
        Sdk(nameof(AddLocalNotification))?.AddLocalNotification(builderId, content, title, notiId, broadcastTime, extrasJsonStr);

    public void AddLocalNotificationByDate(int builderId, string content, string title, int notiId, int year, int month, int day, int hour, int minute, int second, string extrasJsonStr) =>
        Sdk(nameof(AddLocalNotificationByDate))?.AddLocalNotificationByDate(builderId, content, title, notiId, year, month, day, hour, minute, second, extrasJsonStr);

    public void RemoveLocalNotification(int notiId) => Sdk(nameof(RemoveLocalNotification))?.RemoveLocalNotification(notiId);

    public void ClearLocalNotifications() => Sdk(nameof(ClearLocalNotifications))?.ClearLocalNotifications();

    public void ClearAllNotifications() => Sdk(nameof(ClearAllNotifications))?.ClearAllNotifications();

    public void ClearNotificationById(int notiId) => Sdk(nameof(ClearNotificationById))?.ClearNotificationById(notiId);

    public void RequestPermission() => Sdk(nameof(RequestPermission))?.RequestPermission();

    public void SetBasicPushNotificationBuilder() => Sdk(nameof(SetBasicPushNotificationBuilder))?.SetBasicPushNotificationBuilder();

    public void SetCustomPushNotificationBuilder() => Sdk(nameof(SetCustomPushNotificationBuilder))?.SetCustomPushNotificationBuilder();

    public void InitCrashHandler() => Sdk(nameof(InitCrashHandler))?.InitCrashHandler();

    public void StopCrashHandler() => Sdk(nameof(StopCrashHandler))?.StopCrashHandler();

    /// <summary>
    /// False stands for no connection and for no installed SDK alike; the log line of the skipped
    /// call tells them apart.
    /// </summary>
    public bool GetConnectionState() => Sdk(nameof(GetConnectionState))?.GetConnectionState() ?? false;

    // Operations of the phone's other platform: nothing to do here.

    public void SetBadge(int badge)
    {
    }

    public void ResetBadge()
    {
    }

    public void SetApplicationIconBadgeNumber(int badge)
    {
    }

    /// <summary>
    /// A constant: numbers given to SetApplicationIconBadgeNumber are not kept.
    /// </summary>
    public int GetApplicationIconBadgeNumber() => 0;

    public void StartLogPageView(string pageName)
    {
    }

    public void StopLogPageView(string pageName)
    {
    }

    public void BeginLogPageView(string pageName, int duration)
    {
    }

    public void SendLocalNotification(string localParams)
    {
    }

    public void SetLocalNotification(int delay, string content, int badge, string idKey)
    {
    }

    public void DeleteLocalNotificationWithIdentifierKey(string idKey)
    {
    }

    public void ClearAllLocalNotifications()
    {
    }

    public void RemoveNotification(string idKeys, bool delivered)
    {
    }

    public void RemoveNotificationAll()
    {
    }

    public void CrashLogON()
    {
    }

    public void SetLatitude(double latitude, double longitude)
    {
    }

    // Callbacks from the SDK: its JSON result goes on unparsed.

    public void OnJPushTagOperateResult(string result) => Forward(JPush_OnJPushTagOperateResult, result);

    public void OnReceiveMessage(string result) => Forward(JPush_OnReceiveMessage, result);

    public void OnReceiveNotification(string result) => Forward(JPush_OnReceiveNotification, result);

    public void OnOpenNotification(string result) => Forward(JPush_OnOpenNotification, result);

    public void OnJPushAliasOperateResult(string result) => Forward(JPush_OnJPushAliasOperateResult, result);

    public void OnGetRegistrationId(string result) => Forward(JPush_OnGetRegistrationId, result);

    public void OnMobileNumberOperatorResult(string result) => Forward(JPush_OnMobileNumberOperatorResult, result);

    /// <summary>The texts of a JSON array text, in order; a text that yields no array gives an empty list.</summary>
    public List<string> Json2List(string jsonStr)
    {
        try
        {
            // The text ["a","b"] is parsed as {"array":["a","b"]}. The JSON text null leaves the
            // member null, which the next line turns into an empty list.
            var list = JsonRecords.FromJson<TagList>(ArrayPrefix + jsonStr + "}");
            return list.array is null ? [] : [.. list.array];
        }
        catch (JsonException)
        {
            // A malformed text is not reported: SetTags, AddTags and DeleteTags then still send
            // their request, with an empty list.
            return [];
        }
    }

    protected override void OnEnable()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        instance = this;
        // The first sequenced request after this carries 1, the next 2, and so on.
        sequence = 1;
    }

    /// <summary>
    /// Reads PushSdk.Current at each call and keeps no copy, so an SDK installed later serves the
    /// next call. The name given is for the log alone, for example JPushManager.StopPush.
    /// </summary>
    private static IPushSdk? Sdk(string call) => PartnerSdk.Resolve(PushSdk.Current, "JPushManager." + call);

    private static void Forward(string notification, string result)
    {
        Log.Debug($"JPush {notification}: {result}");
        // Results that arrive before the scripts run are logged and dropped, not kept for later.
        if (UserCenter.instance.luaInit)
        {
            LuaManager.Instance.SendNotification(notification, result);
        }
    }

    private void Sequenced(string call, Action<IPushSdk, int> request)
    {
        // The number is taken before the SDK is looked up, so a skipped call uses one too: if
        // request 3 is skipped, the next carries 4. The request runs only with an SDK, so a tag
        // text is not parsed without one.
        var taken = sequence++;
        if (Sdk(call) is { } sdk)
        {
            request(sdk, taken);
        }
    }
}
