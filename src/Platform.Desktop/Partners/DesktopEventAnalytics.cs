/*
 * Passes analytics calls straight to the shared recorder and keeps no state between them, so super
 * properties appear in their own record and are not merged into later tracked events.
 */
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>The second analytics service on the desktop: every call is recorded.</summary>
public sealed class DesktopEventAnalytics : IEventAnalyticsSdk
{
    public const string Sdk = "event-analytics";

    private readonly PartnerRecorder _recorder;

    internal DesktopEventAnalytics(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public void Start(string appId, string serverUrl) => _recorder.Record(Sdk, nameof(Start), new { appId, serverUrl });

    public void Login(string accountId) => _recorder.Record(Sdk, nameof(Login), new { accountId });

    /// <summary>
    /// The dictionary is serialised during the call, so the caller may change or reuse it
    /// afterwards without altering the record.
    /// </summary>
    public void SetSuperProperties(Dictionary<string, object> properties) => _recorder.Record(Sdk, nameof(SetSuperProperties), new { properties });

    public void Track(string eventName, Dictionary<string, object> properties) => _recorder.Record(Sdk, nameof(Track), new { eventName, properties });
}
