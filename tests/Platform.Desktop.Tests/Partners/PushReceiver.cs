/*
 * Collects push messages in place of a real wrapper, so a test can check what arrived and where.
 * The one-argument public methods forward to Add, which appends to Messages in the order of
 * arrival.
 */
using Engine;
using Engine.Loop;
using Engine.Scene;

namespace Platform.Desktop.Tests.Partners;

/// <summary>Stands where the push wrapper would: records each push message with the frame and thread it came on.</summary>
internal sealed class PushReceiver : Component
{
    public List<(string Method, string Json, int Frame, bool OnMainThread)> Messages { get; } = [];

    public void OnReceiveNotification(string json) => Add(nameof(OnReceiveNotification), json);

    public void OnJPushTagOperateResult(string json) => Add(nameof(OnJPushTagOperateResult), json);

    public void OnJPushAliasOperateResult(string json) => Add(nameof(OnJPushAliasOperateResult), json);

    public void OnMobileNumberOperatorResult(string json) => Add(nameof(OnMobileNumberOperatorResult), json);

    public void OnGetRegistrationId(string json) => Add(nameof(OnGetRegistrationId), json);

    /// <summary>
    /// Reads frame and thread at the moment of the call, so they describe the delivery, not the
    /// later check.
    /// </summary>
    private void Add(string method, string json) => Messages.Add((method, json, Time.FrameCount, Runtime.Current.IsMainThread));
}
