/*
 * Turns the native module's JSON answers into typed values and calls the handlers held by the
 * facade. Each method parses the text, compares the status with one success code, and then picks
 * one of two handlers or passes a bool. Handlers are looked up per message, so replacing a slot
 * takes effect with the next answer.
 */
using Engine.Scene;

namespace Host.Sdk.AntiAddiction;

/// <summary>
/// Receives the anti-addiction module's answers, one JSON text per message, and hands each to the
/// facade's handler for its status. An answer that does not parse raises here; the engine logs it
/// and it is dropped.
/// </summary>
public sealed class NBAntiAddictionBridgeCallback : Component
{
    private const string Success = "0";

    private static INBAntiAddiction Facade => NBAntiAddictionBridge.Instance;

    /// <summary>
    /// Arguments of a null-conditional call are evaluated only when the target exists, so without a
    /// handler the text is not even parsed.
    /// </summary>
    public void NBANAntiAddictionCallback(string json) =>
        Facade.AntiAddictionCallback?.Invoke(SdkAnswer.Parse(json).Status() == Success);

    public void NBANTimeOutCallback(string json)
    {
        var answer = SdkAnswer.Parse(json);
        // Both outcomes need the data member, because it is read before the status is judged.
        var data = answer.Data();
        var info = new TimeOutInfo
        {
            status = answer.Status(),
            message = answer.Message(),
            totalTime = data.Text("total_time"),
            remainTime = data.Text("remain_time"),
        };
        var handlers = Facade.TimeOutCallback;
        // Status "0" means the time is up and selects timeOutCallback; any other status selects
        // timeNotUpCallback.
        var handler = info.status == Success ? handlers?.timeOutCallback : handlers?.timeNotUpCallback;
        handler?.Invoke(info);
    }

    public void NBANLimitPayCallback(string json)
    {
        var answer = SdkAnswer.Parse(json);
        var data = answer.Data();
        var info = new LimitPayInfo
        {
            status = answer.Status(),
            message = answer.Message(),
            playerId = data.Text("player_id"),
            serverId = data.Text("server_id"),
            openId = data.Text("open_id"),
            amount = data.Text("amount"),
            extra = data.Text("extra"),
        };
        var handlers = Facade.LimitPayCallback;
        // Any status but "0" counts as a refusal.
        var handler = info.status == Success ? handlers?.successCallback : handlers?.limitedCallback;
        handler?.Invoke(info);
    }

    public void NBANRealNameCallback(string json)
    {
        var info = SdkAnswer.Parse(json).ToCommonInfo();
        var handlers = Facade.RealNameCallback;
        var handler = info.status == Success ? handlers?.successCallback : handlers?.failureCallback;
        handler?.Invoke(info);
    }
}
