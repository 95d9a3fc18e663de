/*
 * Imitates a push service inside the game process. Calls are recorded first; those that change
 * tags, alias or phone number then send a JSON answer to the receiver named in Init. Local
 * notifications go into a list sorted by due time, which a per-frame hook on the running loop
 * empties as times come, using the recorder's clock. Init must come before any answer is expected,
 * because earlier ones are dropped, whereas notifications scheduled earlier simply wait. Tags,
 * alias and pending notifications live in memory only; the registration id is kept in a file.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Loop;
using Engine.Scene;
using Engine.Services;
using Host.Sdk.Partners;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Partners;

/// <summary>
/// The push SDK on the desktop: no remote pushes, but local notifications shown at their time as
/// <c>OnReceiveNotification</c> messages, tag, alias and phone-number requests answered with their
/// sequence number, and a registration id kept across runs. Messages go to the scene object named
/// in <see cref="Init"/>, on the main thread.
/// </summary>
public sealed class DesktopPush : IPushSdk, IDisposable
{
    public const string Sdk = "push";
    public const string RegistrationIdFile = "push-registration-id";
    public const int MaxTagBytes = 40;

    private const string TagSymbols = "_!@#$&*+=.|";

    private readonly PartnerRecorder _recorder;
    private readonly SdkCallbackSender _answers = new();
    /// <summary>
    /// Holds no duplicates, in the order the tags were added, because additions go through
    /// AddDistinct.
    /// </summary>
    private readonly List<string> _tags = [];
    /// <summary>
    /// Sorted by due time with at most one entry per notification id. Schedule keeps both rules,
    /// and ShowDue relies on the order by looking only at the front.
    /// </summary>
    private readonly List<LocalNotification> _pending = [];
    /// <summary>
    /// The loop that ShowDue is attached to, or null when it is attached to none.
    /// </summary>
    private FrameLoop? _loop;
    private string? _receiver;
    private string _alias = string.Empty;
    private bool _stopped;

    internal DesktopPush(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public void SetAuth(bool enable) => Record(nameof(SetAuth), new { enable });

    public void Init(string gameObjectName)
    {
        Record(nameof(Init), new { gameObjectName });
        // Must be set before the answer below, which Answer would otherwise drop for want of a
        // receiver.
        _receiver = gameObjectName;
        HookFrames();
        Answer("OnGetRegistrationId", new JsonObject { ["registrationId"] = RegistrationId() });
    }

    public void SetDebug(bool enable) => Record(nameof(SetDebug), new { enable });

    public string GetRegistrationId()
    {
        Record(nameof(GetRegistrationId));
        return RegistrationId();
    }

    /// <summary>
    /// Replaces the whole set. Tags are stored as given, without the check that FilterValidTags
    /// makes.
    /// </summary>
    public void SetTags(int sequence, List<string> tags)
    {
        Record(nameof(SetTags), new { sequence, tags });
        _tags.Clear();
        AddDistinct(tags);
        AnswerTags(sequence, _tags);
    }

    public void AddTags(int sequence, List<string> tags)
    {
        Record(nameof(AddTags), new { sequence, tags });
        AddDistinct(tags);
        // The answer carries the full set after the change, not just the new tags: with a and b
        // set, adding b and c answers a, b, c.
        AnswerTags(sequence, _tags);
    }

    public void DeleteTags(int sequence, List<string> tags)
    {
        Record(nameof(DeleteTags), new { sequence, tags });
        // Tags that were not set are ignored, and the answer still reports success.
        _tags.RemoveAll(tags.Contains);
        AnswerTags(sequence, _tags);
    }

    public void CleanTags(int sequence)
    {
        Record(nameof(CleanTags), new { sequence });
        _tags.Clear();
        AnswerTags(sequence, _tags);
    }

    public void GetAllTags(int sequence)
    {
        Record(nameof(GetAllTags), new { sequence });
        AnswerTags(sequence, _tags);
    }

    public void CheckTagBindState(int sequence, string tag)
    {
        Record(nameof(CheckTagBindState), new { sequence, tag });
        // Uses the same message name as the other tag answers, but carries one tag and isBind in
        // place of the tags array.
        Answer("OnJPushTagOperateResult", new JsonObject { ["sequence"] = sequence, ["code"] = 0, ["tag"] = tag, ["isBind"] = _tags.Contains(tag) });
    }

    /// <summary>A tag is valid with 1 to 40 bytes of letters, digits and the symbols the SDK allows.</summary>
    public List<string> FilterValidTags(List<string> tags)
    {
        Record(nameof(FilterValidTags), new { tags });
        return tags.Where(IsValidTag).ToList();
    }

    public void SetAlias(int sequence, string alias)
    {
        Record(nameof(SetAlias), new { sequence, alias });
        _alias = alias;
        AnswerAlias(sequence);
    }

    public void DeleteAlias(int sequence)
    {
        Record(nameof(DeleteAlias), new { sequence });
        _alias = string.Empty;
        AnswerAlias(sequence);
    }

    public void GetAlias(int sequence)
    {
        Record(nameof(GetAlias), new { sequence });
        AnswerAlias(sequence);
    }

    public void SetMobileNumber(int sequence, string mobileNumber)
    {
        // A phone number is the player's own: the record keeps only that one was set.
        Record(nameof(SetMobileNumber), new { sequence, mobileNumber = PartnerRecorder.Mask(mobileNumber) });
        Answer("OnMobileNumberOperatorResult", new JsonObject { ["sequence"] = sequence, ["code"] = 0 });
    }

    public void SetMaxGeofenceNumber(int maxNumber) => Record(nameof(SetMaxGeofenceNumber), new { maxNumber });

    public void DeleteGeofence(string geofenceId) => Record(nameof(DeleteGeofence), new { geofenceId });

    public void SetChannel(string channel) => Record(nameof(SetChannel), new { channel });

    public void EnableAutoWakeup(bool enable) => Record(nameof(EnableAutoWakeup), new { enable });

    public void ReportNotificationOpened(string msgId) => Record(nameof(ReportNotificationOpened), new { msgId });

    public void SetGeofenceInterval(long interval) => Record(nameof(SetGeofenceInterval), new { interval });

    public void SetPowerSaveMode(bool enable) => Record(nameof(SetPowerSaveMode), new { enable });

    /// <summary>While stopped, due notifications wait and are shown after <see cref="ResumePush"/>.</summary>
    public void StopPush()
    {
        Record(nameof(StopPush));
        _stopped = true;
    }

    public void ResumePush()
    {
        Record(nameof(ResumePush));
        _stopped = false;
    }

    public bool IsPushStopped()
    {
        Record(nameof(IsPushStopped));
        return _stopped;
    }

    /// <summary>
    /// Only recorded: ShowDue does not consult these hours, so local notifications are shown
    /// outside them too.
    /// </summary>
    public void SetPushTime(int[] days, int startHour, int endHour) => Record(nameof(SetPushTime), new { days, startHour, endHour });

    public void SetSilenceTime(int startHour, int startMinute, int endHour, int endMinute) =>
        Record(nameof(SetSilenceTime), new { startHour, startMinute, endHour, endMinute });

    public void SetLatestNotificationNumber(int num) => Record(nameof(SetLatestNotificationNumber), new { num });

    public void AddLocalNotification(int builderId, string content, string title, int notiId, int broadcastTime, string extrasJsonStr)
    {
        Record(nameof(AddLocalNotification), new { builderId, content, title, notiId, broadcastTime, extrasJsonStr });
        // The delay is in seconds from now: 90 at 12:00:00 is due at 12:01:30, and zero or less is
        // due at the next check. The record takes title before content, the reverse of this
        // method's parameters; both are strings, so a swap would still compile.
        Schedule(new LocalNotification(notiId, builderId, title, content, extrasJsonStr, _recorder.Clock().AddSeconds(broadcastTime)));
    }

    public void AddLocalNotificationByDate(int builderId, string content, string title, int notiId, int year, int month, int day, int hour, int minute, int second, string extrasJsonStr)
    {
        Record(nameof(AddLocalNotificationByDate), new { builderId, content, title, notiId, year, month, day, hour, minute, second, extrasJsonStr });
        DateTimeOffset dueAt;
        try
        {
            // The parts are read in the clock's present UTC offset. Impossible dates such as 30
            // February make the constructor throw; the call is then already recorded, but nothing
            // is scheduled and a pending notification with the same id stays.
            dueAt = new DateTimeOffset(year, month, day, hour, minute, second, _recorder.Clock().Offset);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"Local notification {notiId} not scheduled: {year}-{month}-{day} {hour}:{minute}:{second} is no date");
            return;
        }

        Schedule(new LocalNotification(notiId, builderId, title, content, extrasJsonStr, dueAt));
    }

    public void RemoveLocalNotification(int notiId)
    {
        Record(nameof(RemoveLocalNotification), new { notiId });
        _pending.RemoveAll(n => n.NotiId == notiId);
    }

    public void ClearLocalNotifications()
    {
        Record(nameof(ClearLocalNotifications));
        // The frame hook stays attached; ShowDue returns at once while the list is empty.
        _pending.Clear();
    }

    /// <summary>
    /// Leaves _pending alone, so scheduled notifications still appear; ClearLocalNotifications is
    /// the call that cancels them.
    /// </summary>
    public void ClearAllNotifications() => Record(nameof(ClearAllNotifications));

    public void ClearNotificationById(int notiId) => Record(nameof(ClearNotificationById), new { notiId });

    public void RequestPermission() => Record(nameof(RequestPermission));

    public void SetBasicPushNotificationBuilder() => Record(nameof(SetBasicPushNotificationBuilder));

    public void SetCustomPushNotificationBuilder() => Record(nameof(SetCustomPushNotificationBuilder));

    public void InitCrashHandler() => Record(nameof(InitCrashHandler));

    public void StopCrashHandler() => Record(nameof(StopCrashHandler));

    /// <summary>Local notifications need no connection; the desktop has no push server to be connected to.</summary>
    public bool GetConnectionState()
    {
        Record(nameof(GetConnectionState));
        return false;
    }

    /// <summary>Made once and kept under the persistent data path, as a phone keeps its registration.</summary>
    private static string RegistrationId()
    {
        var path = Path.Combine(Application.PersistentDataPath, PartnerRecorder.FolderName, RegistrationIdFile);
        if (File.Exists(path))
        {
            return File.ReadAllText(path).Trim();
        }

        // A GUID's 16 bytes give 32 hex digits, of which the first 19 are kept.
        var id = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray())[..19];
        // Writing the file does not create missing folders, and this may run before any record has
        // made this one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, id);
        return id;
    }

    /// <summary>Stops showing local notifications: the frame hook goes.</summary>
    public void Dispose()
    {
        // Pending notifications are kept, and because _loop becomes null, a later Schedule or Init
        // would attach the hook again.
        _loop?.RemoveSystem(FramePhase.Update, ShowDue);
        _loop = null;
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: 13 characters of three bytes each make 39 and
    /// pass, while 14 make 42 and fail.
    /// </summary>
    private static bool IsValidTag(string tag) =>
        tag.Length > 0 && Encoding.UTF8.GetByteCount(tag) <= MaxTagBytes && tag.All(c => char.IsLetterOrDigit(c) || TagSymbols.Contains(c));

    /// <summary>
    /// Malformed or empty text gives an empty object, and so does valid JSON of another kind, such
    /// as [1], so the receiver finds an object under extras in each of these cases.
    /// </summary>
    private static JsonNode ExtrasOf(string extrasJson)
    {
        try
        {
            return JsonNode.Parse(extrasJson) as JsonObject ?? new JsonObject();
        }
        catch (JsonException)
        {
            return new JsonObject();
        }
    }

    private void Record(string operation, object? arguments = null) => _recorder.Record(Sdk, operation, arguments);

    private void AddDistinct(List<string> tags)
    {
        // The filter runs lazily, so each tag is tested after the previous one was added. A tag
        // given twice in one call is therefore stored once.
        foreach (var tag in tags.Where(t => !_tags.Contains(t)))
        {
            _tags.Add(tag);
        }
    }

    /// <summary>
    /// Builds new nodes for each answer, because a JSON node can belong to only one parent.
    /// </summary>
    private void AnswerTags(int sequence, List<string> tags) =>
        Answer("OnJPushTagOperateResult", new JsonObject { ["sequence"] = sequence, ["code"] = 0, ["tags"] = new JsonArray([.. tags.Select(t => JsonValue.Create(t))]) });

    private void AnswerAlias(int sequence) =>
        Answer("OnJPushAliasOperateResult", new JsonObject { ["sequence"] = sequence, ["code"] = 0, ["alias"] = _alias });

    private void Answer(string method, JsonObject result)
    {
        // The answer is lost, not queued for a later Init, although the tag or alias change behind
        // it has already taken effect.
        if (_receiver is null)
        {
            Log.Warning($"Push answer {method} dropped: the push SDK was not initialised with a receiver");
            return;
        }

        _answers.Send(_receiver, method, result.ToJsonString());
    }

    private void Schedule(LocalNotification notification)
    {
        // Scheduling an id again replaces the waiting entry, so its old time no longer counts.
        _pending.RemoveAll(n => n.NotiId == notification.NotiId);
        _pending.Add(notification);
        // With one entry due at 12:05, adding one for 12:01 puts the new one in front. Entries due
        // at the same instant have no guaranteed order.
        _pending.Sort((a, b) => a.DueAt.CompareTo(b.DueAt));
        // Needed here as well as in Init, since a notification may be scheduled first or after the
        // runtime has changed.
        HookFrames();
    }

    /// <summary>Checks due notifications once a frame, on the loop of the runtime now running.</summary>
    private void HookFrames()
    {
        var loop = Runtime.Current.Loop;
        // Being on the same loop already means there is nothing to do; adding the hook again would
        // register ShowDue twice.
        if (_loop == loop)
        {
            return;
        }

        _loop?.RemoveSystem(FramePhase.Update, ShowDue);
        _loop = loop;
        loop.AddSystem(FramePhase.Update, ShowDue);
    }

    private void ShowDue()
    {
        // Entries stay in the list in all these cases, so those that fall due meanwhile are shown
        // together once pushes are resumed or a receiver is set.
        if (_stopped || _receiver is null || _pending.Count == 0)
        {
            return;
        }

        // Read once, so that all entries in this pass are compared with the same moment.
        var now = _recorder.Clock();
        while (_pending.Count > 0 && _pending[0].DueAt <= now)
        {
            var due = _pending[0];
            // Removed before it is shown, because the receiver's code may itself schedule or clear
            // notifications, and because a failure while showing must not bring the same entry
            // back each frame.
            _pending.RemoveAt(0);
            Show(due);
        }
    }

    private void Show(LocalNotification notification)
    {
        // A notification with id 7 gets the msgId "local-7".
        var message = new JsonObject
        {
            ["msgId"] = "local-" + notification.NotiId,
            ["notificationId"] = notification.NotiId,
            ["builderId"] = notification.BuilderId,
            ["title"] = notification.Title,
            ["content"] = notification.Content,
            ["extras"] = ExtrasOf(notification.ExtrasJson),
        }.ToJsonString();
        // Written before the receiver is looked up, so the record appears even when the
        // notification is then dropped.
        Record("ShowLocalNotification", new { notification.NotiId });
        // Looked up by name each time, so the object may be created after Init. ShowDue has
        // already checked that the name is not null.
        var target = SceneObject.Find(_receiver!);
        if (target is null)
        {
            Log.Warning($"Local notification {notification.NotiId} dropped: no scene object named '{_receiver}'");
            return;
        }

        target.SendMessage("OnReceiveNotification", message);
    }
}
