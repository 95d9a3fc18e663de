/*
 * Answers the game's requests for real-name verification, play time and payment limits. The
 * constructor registers a handler per function name; the bridge calls it with JSON text, and the
 * outcome goes to the callback object through Send, since the direct return value of these
 * handlers is empty. Requests to the service use the token held by the shared SdkAccount at the
 * time of the call, so none is made before a login has filled its session.
 */
using System.Globalization;
using Engine.Services;
using Host.Sdk;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Sdk;

/// <summary>
/// "NBAntiAddiction": real-name verification when the account lacks it, and the play-time and payment
/// rules for minors, all decided by the publisher service for the signed-in account.
/// </summary>
public sealed class AntiAddictionModule : DesktopSdkModule
{
    public const string ModuleName = "NBAntiAddiction";
    public const string CallbackObject = "NBAntiAddictionBridgeCallback";

    private readonly SdkAccount _account;

    public AntiAddictionModule(SdkCallbackSender answers, SdkAccount account)
        : base(answers)
    {
        _account = account;
        OnInit(_ => Log.Debug("SDK anti-addiction init"));
        On("realName", (string _) => RealName());
        On("antiAddiction", (string _) => WithSession("NBANAntiAddictionCallback", token =>
            PlayTime.Read(_account.Client, token, time => Send("NBANAntiAddictionCallback", time.Status, time.Message))));
        // The status tells whether time has run out, not whether the call worked: "0" when it is
        // used up, "1" otherwise. A signed-out call answers "10005" but still carries
        // PlayTime.None as data.
        On("isTimeOut", (string _) => WithSession("NBANTimeOutCallback", token =>
            PlayTime.Read(_account.Client, token, time => Send("NBANTimeOutCallback", time.IsUsedUp ? "0" : "1", time.Message, time.ToData())), PlayTime.None.ToData()));
        On("limitPay", LimitPay);
    }

    private void RealName()
    {
        if (_account.Session is not { } session)
        {
            NotSignedIn("NBANRealNameCallback");
            return;
        }

        if (_account.IsVerified)
        {
            Send("NBANRealNameCallback", PublisherStatusCodes.Ok, "已完成实名认证");
            return;
        }

        RealNameDialog.Show(
            _account.Client,
            session.Token,
            identity =>
            {
                // Stored before the answer is sent, so the account already holds the identity when
                // the game is told.
                _account.Verified(identity);
                Send("NBANRealNameCallback", PublisherStatusCodes.Ok, "实名认证成功");
            },
            postponed: null,
            () => Send("NBANRealNameCallback", PublisherStatusCodes.RealNameCancelled, "用户取消实名认证"));
    }

    private void LimitPay(string info)
    {
        var arguments = Arguments(info);
        var data = new NBSDKJsonData();
        foreach (var (member, argument) in new[] { ("player_id", "playerId"), ("server_id", "serverId"), ("open_id", "openId"), ("amount", "amount"), ("extra", "extra") })
        {
            // Echoed in each limitPay answer, refusals included, under the snake-case name; a
            // missing argument becomes "".
            data[member] = arguments[argument].ToString();
        }

        // Checked before the session, so a bad amount gives "10004" even when signed out.
        // Invariant parsing reads "6.00" as six under any system language; "", "abc", "0" and "-1"
        // are refused.
        if (!decimal.TryParse(data["amount"].ToString(), NumberStyles.Number, CultureInfo.InvariantCulture, out var amount) || amount <= 0)
        {
            Send("NBANLimitPayCallback", PublisherStatusCodes.InvalidInput, "支付金额无效", data);
            return;
        }

        WithSession("NBANLimitPayCallback", token => BackgroundWork.Run(
            () => _account.Client.CheckPaymentAsync(token, amount),
            answer => Send("NBANLimitPayCallback", answer.Status, answer.Message, data),
            error => Send("NBANLimitPayCallback", PublisherStatusCodes.ServiceError, "网络错误：" + error.Message, data)), data);
    }

    private void WithSession(string method, Action<string> act, NBSDKJsonData? data = null)
    {
        if (_account.Session is { } session)
        {
            act(session.Token);
        }
        else
        {
            NotSignedIn(method, data);
        }
    }

    private void NotSignedIn(string method, NBSDKJsonData? data = null) =>
        Send(method, PublisherStatusCodes.InvalidToken, "请先登录", data);

    private void Send(string method, string status, string message, NBSDKJsonData? data = null) =>
        Answers.Send(CallbackObject, method, status, message, data);
}
