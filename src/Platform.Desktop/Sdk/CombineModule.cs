/*
 * Handles login, account switch, logout, payment and product queries for the game, answering
 * through the callback object; the getters return their text directly instead. The constructor
 * maps function names to handlers, several of which open a dialog or run a request in the
 * background and send the outcome once it is known. They work on one shared SdkAccount: SignedIn
 * fills its session, Logout clears it, and payment and the real-name prompt need it. A login of an
 * unverified account leads on to that prompt, so one doLogin can produce two callbacks, the login
 * first.
 */
using System.Globalization;
using Engine.Services;
using Host.Sdk;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Sdk;

/// <summary>
/// "NBCombine": login, account switch and centre, logout, payment, products, exit confirmation and the
/// real-name prompt after a login of an unverified account, against the publisher service.
/// </summary>
public sealed class CombineModule : DesktopSdkModule
{
    public const string ModuleName = "NBCombine";
    public const string CallbackObject = "NBCombineBridgeCallback";
    public const string DefaultLocale = "zh-CN";

    private readonly SdkAccount _account;

    public CombineModule(SdkCallbackSender answers, SdkAccount account)
        : base(answers)
    {
        _account = account;
        OnInit(Init);
        On("doLogin", (string _) => ShowLogin(replacedToken: null));
        // The token is read when the call arrives, not at registration. With nobody signed in it
        // is null, and the dialog opens just as for doLogin.
        On("doSwitchAccount", (string _) => ShowLogin(_account.Session?.Token));
        On("doUserCenter", (string _) => AccountCenterDialog.Show(_account.Session, PromptRealName, Logout, () => { }));
        On("doLogout", (string _) => Logout());
        On("doPay", Pay);
        On("queryLocalProducts", QueryProducts);
        // The service is not asked here: ServiceError only supplies the "1" that tells the game
        // the player chose to stay, while "0" means quit.
        On("doExitGame", (string _) => ExitDialog.Show(quit =>
            Send("NBCombineExitGameCallback", quit ? PublisherStatusCodes.Ok : PublisherStatusCodes.ServiceError, quit ? ExitDialog.Title : ExitDialog.Stay)));
        On("doCollectInfo", (string info) => Log.Debug("SDK collect info: " + info));
        On("doADTrackingReport", (string info) =>
        {
            var arguments = Arguments(info);
            Log.Debug($"SDK advertising report: {arguments["event"]} {arguments["params"]}");
        });
        On("getAppId", _ => _account.Options.AppId);
        On("getChannelId", _ => _account.Options.ChannelId);
        On("getDeviceId", _ => SdkAccount.DeviceId);
        On("getPassportCode", _ => _account.Session?.UserId ?? string.Empty);
        On("getPaymentCode", _ => _account.Options.PaymentCode);
    }

    /// <summary>The game version the init call carried.</summary>
    public string GameVersion { get; private set; } = string.Empty;

    private PublisherClient Client => _account.Client;

    private void Init(string info)
    {
        GameVersion = Arguments(info)["gameVersion"].ToString();
        Log.Debug($"SDK combine init for game version {GameVersion}");
        Send("NBCombineInitCallback", PublisherStatusCodes.Ok, "初始化成功");
    }

    /// <summary>
    /// Login and switch share one callback. Closing the dialog sends "10002" and leaves the stored
    /// session as it was, because only SignedIn replaces it.
    /// </summary>
    private void ShowLogin(string? replacedToken) =>
        LoginDialog.Show(Client, SdkAccount.DeviceId, replacedToken, SignedIn, () => Send("NBCombineLoginCallback", PublisherStatusCodes.LoginCancelled, "用户取消登录"));

    /// <summary>
    /// The order matters: the session is stored first because PromptRealName reads it, and the
    /// login answer is sent before the prompt opens, so the game hears of the login before any
    /// real-name result.
    /// </summary>
    private void SignedIn(PublisherSession session)
    {
        _account.Session = session;
        var data = new NBSDKJsonData();
        data["uuid"] = SdkAccount.DeviceId;
        data["open_id"] = session.OpenId;
        data["token"] = session.Token;
        data["user_id"] = session.UserId;
        // The account has no separate union id or passport code, so union_id repeats open_id and
        // passport_code repeats user_id.
        data["union_id"] = session.OpenId;
        data["channel_id"] = _account.Options.ChannelId;
        data["identity_birthday"] = session.IdentityBirthday;
        data["identity_age"] = session.IdentityAge;
        data["payment_code"] = _account.Options.PaymentCode;
        data["passport_code"] = session.UserId;
        Log.Debug($"SDK login of {(session.Guest ? "a guest" : "an account")} with open id {session.OpenId}");
        Send("NBCombineLoginCallback", PublisherStatusCodes.Ok, "登录成功", data);
        if (!_account.IsVerified)
        {
            PromptRealName();
        }
    }

    /// <summary>
    /// Has three outcomes: verified sends "0" with the identity, postponed sends "13001" with the
    /// play time read from the service, and cancelled sends "13002". The session is captured once,
    /// so the dialog and the play-time query use the same token even if the stored session changes
    /// meanwhile.
    /// </summary>
    private void PromptRealName()
    {
        if (_account.Session is not { } session)
        {
            return;
        }

        RealNameDialog.Show(
            Client,
            session.Token,
            identity =>
            {
                _account.Verified(identity);
                var data = new NBSDKJsonData();
                data["identity_birthday"] = identity.IdentityBirthday;
                data["identity_age"] = identity.IdentityAge;
                Send("NBCombineRealNameCallback", PublisherStatusCodes.Ok, "实名认证成功", data);
            },
            () => PlayTime.Read(Client, session.Token, time =>
                Send("NBCombineRealNameCallback", PublisherStatusCodes.RealNameRequired, "未完成实名认证", time.ToData())),
            () => Send("NBCombineRealNameCallback", PublisherStatusCodes.RealNameCancelled, "用户取消实名认证"));
    }

    /// <summary>
    /// Every outcome is reported as "0", including a call with nobody signed in, so the game needs
    /// no failure path for logout.
    /// </summary>
    private void Logout()
    {
        if (_account.Session is not { } session)
        {
            Send("NBCombineLogoutCallback", PublisherStatusCodes.Ok, "已退出登录");
            return;
        }

        // Cleared before the request starts, so calls arriving during it already see a signed-out
        // account; the local variable keeps the token the request needs.
        _account.Session = null;
        BackgroundWork.Run(
            () => Client.LogoutAsync(session.Token),
            _ => Send("NBCombineLogoutCallback", PublisherStatusCodes.Ok, "已退出登录"),
            error =>
            {
                // The session is gone here either way; the service's token runs out on its own.
                Log.Warning("SDK logout could not reach the publisher service: " + error.Message);
                Send("NBCombineLogoutCallback", PublisherStatusCodes.Ok, "已退出登录");
            });
    }

    private void Pay(string info)
    {
        var arguments = Arguments(info);
        var gameOrderId = arguments["gameOrderId"].ToString();
        // Gives each outcome the same data shape. The order_id is empty when payment is refused
        // before the dialog opens, while game_order_id still lets the game match the answer to its
        // order.
        void Answer(string status, string message, string orderId)
        {
            var data = new NBSDKJsonData();
            data["order_id"] = orderId;
            data["game_order_id"] = gameOrderId;
            Send("NBCombinePayCallback", status, message, data);
        }

        if (_account.Session is not { } session)
        {
            Answer(PublisherStatusCodes.PaymentFailed, "请先登录", string.Empty);
            return;
        }

        // A missing, unreadable, zero or negative amount ends here as "11004", the same status as
        // being signed out; only the message differs. The invariant culture keeps "6.00" equal to
        // six on every system.
        if (!decimal.TryParse(arguments["payAmount"].ToString(), NumberStyles.Number, CultureInfo.InvariantCulture, out var amount) || amount <= 0)
        {
            Answer(PublisherStatusCodes.PaymentFailed, "支付金额无效", string.Empty);
            return;
        }

        var request = new PaymentRequest(gameOrderId, arguments["goodsId"].ToString(), arguments["goodsName"].ToString(), amount);
        PaymentDialog.Show(Client, session.Token, request, outcome => Answer(outcome.Status, outcome.Message, outcome.OrderId));
    }

    private void QueryProducts(string info)
    {
        // Blank entries are dropped and the rest trimmed: "a, b,,c" gives a, b and c. Empty text
        // gives no ids, which the client sends as an empty filter, asking for all products.
        var ids = Arguments(info)["products"].ToString().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        BackgroundWork.Run(
            () => Client.QueryProductsAsync(ids.Length == 0 ? null : ids, Locale()),
            answer =>
            {
                // Created before the loop, so local_product_infos is present even when the answer
                // carries no products.
                var list = new NBSDKJsonData(new List<NBSDKJsonData>());
                foreach (var product in answer.Data?.LocalProductInfos ?? [])
                {
                    var item = new NBSDKJsonData();
                    item["product_id"] = product.ProductId;
                    item["title"] = product.Title;
                    item["desc"] = product.Desc;
                    item["price"] = product.Price;
                    item["format_price"] = product.FormatPrice;
                    item["currency_code"] = product.CurrencyCode;
                    list.Add(item);
                }

                var data = new NBSDKJsonData();
                data["local_product_infos"] = list;
                Send("NBCombineQueryLocalProductsCallback", answer.Status, answer.Message, data);
            },
            error => Send("NBCombineQueryLocalProductsCallback", PublisherStatusCodes.ServiceError, "网络错误：" + error.Message));
    }

    /// <summary>
    /// The configured locale wins, then the system's UI culture, such as "en-US". The invariant
    /// culture has an empty name, which is when DefaultLocale applies.
    /// </summary>
    private string Locale()
    {
        if (_account.Options.Locale is { Length: > 0 } locale)
        {
            return locale;
        }

        var culture = CultureInfo.CurrentUICulture.Name;
        return culture.Length > 0 ? culture : DefaultLocale;
    }

    private void Send(string method, string status, string message, NBSDKJsonData? data = null) =>
        Answers.Send(CallbackObject, method, status, message, data);
}
