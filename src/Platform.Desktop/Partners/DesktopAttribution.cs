/*
 * Records attribution calls through the shared PartnerRecorder and sends nothing from here. The
 * methods that take an application key mask it before it reaches Record; the other arguments are
 * passed on as given. GetDeviceId is the one method that returns a value, and no state beyond the
 * recorder is kept, so the calls have no required order.
 */
using Engine.Services;
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>
/// The attribution SDK on the desktop: every call is recorded, the application key only by its length; the device id
/// is the installation's own.
/// </summary>
public sealed class DesktopAttribution : IAttributionSdk
{
    public const string Sdk = "attribution";

    private readonly PartnerRecorder _recorder;

    internal DesktopAttribution(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public void PreInit(string appKey) => Record(nameof(PreInit), new { appKey = PartnerRecorder.Mask(appKey) });

    /// <summary>
    /// The optional ids and startup parameters may be null and are recorded as such. They affect
    /// nothing later: a customDeviceId of "x" does not change what GetDeviceId returns.
    /// </summary>
    public void Init(string appKey, string channelId, string? customDeviceId, string? advertisingId, string? installId, string? startupParams) =>
        Record(nameof(Init), new { appKey = PartnerRecorder.Mask(appKey), channelId, customDeviceId, advertisingId, installId, startupParams });

    public void Register(string account, Dictionary<string, object> customParams) => Record(nameof(Register), new { account, customParams });

    public void Login(string account, string serverId, Dictionary<string, object> customParams) => Record(nameof(Login), new { account, serverId, customParams });

    public void SetPayment(string transactionId, string paymentType, string currencyType, float amount, Dictionary<string, object> customParams) =>
        Record(nameof(SetPayment), new { transactionId, paymentType, currencyType, amount, customParams });

    public void SetEvent(string eventName, Dictionary<string, object> customParams) => Record(nameof(SetEvent), new { eventName, customParams });

    public string GetDeviceId()
    {
        Record(nameof(GetDeviceId), null);
        // The id comes from the engine's DeviceInfo, so it is available even before Init.
        return DeviceInfo.UniqueIdentifier;
    }

    public void SetAsaEnable(bool enable) => Record(nameof(SetAsaEnable), new { enable });

    /// <summary>
    /// Callers pass nameof of their own method, so renaming a method also renames its recorded
    /// operation.
    /// </summary>
    private void Record(string operation, object? arguments) => _recorder.Record(Sdk, operation, arguments);
}
