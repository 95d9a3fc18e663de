namespace Host.Sdk.Partners;

/// <summary>
/// The push-notification SDK. Results of the sequenced tag, alias and phone-number requests, and
/// every notification and message, arrive later as text messages to the scene object named in
/// <see cref="Init"/>.
/// </summary>
public interface IPushSdk
{
    /// <summary>The authorisation switch: the SDK works only once the player consented.</summary>
    void SetAuth(bool enable);

    void Init(string gameObjectName);

    void SetDebug(bool enable);

    string GetRegistrationId();

    void SetTags(int sequence, List<string> tags);

    void AddTags(int sequence, List<string> tags);

    void DeleteTags(int sequence, List<string> tags);

    void CleanTags(int sequence);

    void GetAllTags(int sequence);

    void CheckTagBindState(int sequence, string tag);

    List<string> FilterValidTags(List<string> tags);

    void SetAlias(int sequence, string alias);

    void DeleteAlias(int sequence);

    void GetAlias(int sequence);

    void SetMobileNumber(int sequence, string mobileNumber);

    void SetMaxGeofenceNumber(int maxNumber);

    void DeleteGeofence(string geofenceId);

    void SetChannel(string channel);

    void EnableAutoWakeup(bool enable);

    void ReportNotificationOpened(string msgId);

    void SetGeofenceInterval(long interval);

    void SetPowerSaveMode(bool enable);

    void StopPush();

    void ResumePush();

    bool IsPushStopped();

    void SetPushTime(int[] days, int startHour, int endHour);

    void SetSilenceTime(int startHour, int startMinute, int endHour, int endMinute);

    void SetLatestNotificationNumber(int num);

    /// <summary>Schedules a local notification <paramref name="broadcastTime"/> seconds from now.</summary>
    void AddLocalNotification(int builderId, string content, string title, int notiId, int broadcastTime, string extrasJsonStr);

    /// <summary>Schedules a local notification at a local date and time.</summary>
    void AddLocalNotificationByDate(int builderId, string content, string title, int notiId, int year, int month, int day, int hour, int minute, int second, string extrasJsonStr);

    void RemoveLocalNotification(int notiId);

    void ClearLocalNotifications();

    void ClearAllNotifications();

    void ClearNotificationById(int notiId);

    void RequestPermission();

    void SetBasicPushNotificationBuilder();

    void SetCustomPushNotificationBuilder();

    void InitCrashHandler();

    void StopCrashHandler();

    bool GetConnectionState();
}
