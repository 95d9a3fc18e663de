/*
 * Decodes the combined SDK's JSON answers and routes each by its status text to a handler slot of
 * the current facade. Init, logout, exit and bind reduce to a success flag; login, payment,
 * real-name and product queries build an info struct and choose among several handlers. The status
 * constants decide the route, and for those four a status without its own branch goes to the
 * failure handler. An unset slot or handler means that the answer has no effect.
 */
using Engine.Scene;

namespace Host.Sdk.Combine;

/// <summary>
/// Receives the combined SDK's answers, one JSON text per message, and hands each to the facade's
/// handler for its status. An answer that does not parse raises here; the engine logs it and it is dropped.
/// </summary>
public sealed class NBCombineBridgeCallback : Component
{
    /// <summary>
    /// Statuses are compared as exact text, so "00" would not count as success.
    /// </summary>
    private const string Success = "0";
    private const string LoginCancelled = "10002";
    private const string PayCancelled = "11003";
    private const string PayUndetermined = "11005";
    private const string NotRealNamed = "13001";
    private const string RealNameCancelled = "13002";

    /// <summary>
    /// Looked up for each message instead of being cached: after NBCombineBridge.Reset the next
    /// access builds a new facade, whose slots are empty until handlers are installed again.
    /// </summary>
    private static INBCombine Facade => NBCombineBridge.Instance;

    /// <summary>
    /// With no handler set, the null-conditional call skips its argument too, so the text is not
    /// parsed.
    /// </summary>
    public void NBCombineInitCallback(string json) =>
        Facade.InitCallback?.Invoke(SdkAnswer.Parse(json).Status() == Success);

    public void NBCombineLoginCallback(string json)
    {
        var answer = SdkAnswer.Parse(json);
        var handlers = Facade.LoginCallback;
        switch (answer.Status())
        {
            case Success:
                // Data is read only on this branch, so a cancelled or failed login needs no data
                // member to reach its handler.
                var data = answer.Data();
                handlers?.successCallback?.Invoke(new LoginSuccessInfo
                {
                    uuid = data.Text("uuid"),
                    status = answer.Status(),
                    message = answer.Message(),
                    openId = data.Text("open_id"),
                    token = data.Text("token"),
                    userId = data.Text("user_id"),
                    unionId = data.Text("union_id"),
                    channelId = data.Text("channel_id"),
                    identityBirthday = data.Text("identity_birthday"),
                    identityAge = data.Text("identity_age"),
                    paymentCode = data.Text("payment_code"),
                    passportCode = data.Text("passport_code"),
                });
                break;
            case LoginCancelled:
                handlers?.cancelCallback?.Invoke(answer.ToCommonInfo());
                break;
            default:
                handlers?.failedCallback?.Invoke(answer.ToCommonInfo());
                break;
        }
    }

    public void NBCombineLogoutCallback(string json) =>
        Facade.LogoutCallback?.Invoke(SdkAnswer.Parse(json).Status() == Success);

    public void NBCombinePayCallback(string json)
    {
        var answer = SdkAnswer.Parse(json);
        // Unlike login, payment reads data before looking at the status, so even a cancelled
        // payment must carry it; otherwise reading the order ids raises and no handler runs.
        var data = answer.Data();
        var info = new PayInfo
        {
            status = answer.Status(),
            message = answer.Message(),
            orderId = data.Text("order_id"),
            gameOrderId = data.Text("game_order_id"),
        };
        var handlers = Facade.PayCallback;
        // For example, "11005" goes to unknownCallback, which keeps an undetermined payment apart
        // from a failed one, while an unlisted code lands in failedCallback.
        var handler = info.status switch
        {
            Success => handlers?.successCallback,
            PayCancelled => handlers?.cancelCallback,
            PayUndetermined => handlers?.unknownCallback,
            _ => handlers?.failedCallback,
        };
        handler?.Invoke(info);
    }

    /// <summary>The SDK's pause page needs nothing from the host.</summary>
    public void NBCombinePausePageCallback(string json)
    {
    }

    public void NBCombineExitGameCallback(string json) =>
        Facade.ExitGameCallback?.Invoke(SdkAnswer.Parse(json).Status() == Success);

    public void NBCombineRealNameCallback(string json)
    {
        var answer = SdkAnswer.Parse(json);
        var handlers = Facade.RealNameCallback;
        switch (answer.Status())
        {
            case Success:
                var verified = answer.Data();
                handlers?.successCallback?.Invoke(new RealNameSuccessInfo
                {
                    status = answer.Status(),
                    message = answer.Message(),
                    identityBirthday = verified.Text("identity_birthday"),
                    identityAge = verified.Text("identity_age"),
                });
                break;
            // This outcome carries data as well, the play-time allowance; the cancelled and failed
            // branches below do not read any.
            case NotRealNamed:
                var allowance = answer.Data();
                handlers?.unRealNameCallback?.Invoke(new UnRealNameInfo
                {
                    status = answer.Status(),
                    message = answer.Message(),
                    totalTime = allowance.Text("total_time"),
                    remainTime = allowance.Text("remain_time"),
                });
                break;
            case RealNameCancelled:
                handlers?.cancelRealNameCallback?.Invoke(answer.ToCommonInfo());
                break;
            default:
                handlers?.failedCallback?.Invoke(answer.ToCommonInfo());
                break;
        }
    }

    public void NBCombineQueryLocalProductsCallback(string json)
    {
        var answer = SdkAnswer.Parse(json);
        var handlers = Facade.QueryLocalProductsCallback;
        // Leaves before the data member is touched, since a failed query is reported with status
        // and message alone.
        if (answer.Status() != Success)
        {
            handlers?.failedCallback?.Invoke(answer.ToCommonInfo());
            return;
        }

        handlers?.successCallback?.Invoke(new LocalProductInfos
        {
            status = answer.Status(),
            message = answer.Message(),
            localProductInfos = ReadProducts(answer.Data()["local_product_infos"]),
        });
    }

    /// <summary>
    /// BindCallback on NBCombine is null, so this returns without parsing the text.
    /// </summary>
    public void NBCombineBindCallback(string json) =>
        Facade.BindCallback?.Invoke(SdkAnswer.Parse(json).Status() == Success);

    /// <summary>
    /// A null list becomes an empty one, so the success handler gets a list it can enumerate.
    /// ToList converts the products before the handler is called, so a product that raises while
    /// being read drops the whole answer.
    /// </summary>
    private static List<LocalProductInfo> ReadProducts(NBSDKJsonData products) =>
        products.GetList()?.Select(product => new LocalProductInfo
        {
            productId = product.Text("product_id"),
            title = product.Text("title"),
            desc = product.Text("desc"),
            price = product.Text("price"),
            formatPrice = product.Text("format_price"),
            currencyCode = product.Text("currency_code"),
        }).ToList() ?? [];
}
