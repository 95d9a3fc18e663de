/*
 * Lets the game use its customer-service chat calls on a desktop, where they end as records. The
 * API object handed out is this same object, while the host class is a new one on each request
 * that writes under the same SDK name. The activity is a plain string, which callers pass back
 * into the later calls and which is recorded as text.
 */
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>
/// The customer-service chat on the desktop: no chat screen, every call recorded (the application key only by its
/// length); the activity is the game's one window.
/// </summary>
public sealed class DesktopCustomerChat : ICustomerChatSdk, ICustomerChatApi
{
    public const string Sdk = "customer-chat";
    public const string Activity = "main-window";

    private readonly PartnerRecorder _recorder;

    internal DesktopCustomerChat(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public ICustomerChatApi OpenApi() => _recorder.Opened<ICustomerChatApi>(Sdk, nameof(OpenApi), this);

    public object CurrentActivity() => _recorder.Opened<object>(Sdk, nameof(CurrentActivity), Activity);

    public ICustomerChatHostClass OpenHostClass() => _recorder.Opened<ICustomerChatHostClass>(Sdk, nameof(OpenHostClass), new DesktopChatHostClass(_recorder));

    public void Init(object activity, string appKey, string partnerId) => Record(nameof(Init), new { activity = activity.ToString(), appKey = PartnerRecorder.Mask(appKey), partnerId });

    /// <summary>
    /// Members taken straight from information keep their capitalised names in the record, beside
    /// the lower-case activity. Both the activity and the application key must be non-null, since
    /// each is dereferenced before anything is written.
    /// </summary>
    public void OpenChat(object activity, ChatInformation information) =>
        Record(nameof(OpenChat), new { activity = activity.ToString(), AppKey = PartnerRecorder.Mask(information.AppKey), information.RobotFirst, information.PartnerId });

    public void SignOut(object activity, string context) => Record(nameof(SignOut), new { activity = activity.ToString(), context });

    private void Record(string operation, object? arguments) => _recorder.Record(Sdk, operation, arguments);
}
