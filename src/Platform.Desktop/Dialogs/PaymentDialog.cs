using System.Globalization;
using Platform.Desktop.Publisher;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// The payment confirmation over an order the publisher service opens for the game's order id: pay, cancel,
/// or close without a result (as when the connection is lost mid-payment, leaving the order undetermined).
/// A refusal by the rules for minors is reported at once and shown until the player closes the dialog.
/// </summary>
public static class PaymentDialog
{
    public const string Title = "确认支付";
    public const string Pay = "立即支付";
    public const string Cancel = "取消";
    public const string CloseWithoutResult = "关闭（结果未知）";

    public static Dialog Show(PublisherClient client, string token, PaymentRequest request, Action<PaymentOutcome> settled)
    {
        var dialog = Dialog.Open(Title);
        dialog.AddText("商品：" + request.GoodsName);
        dialog.AddText("金额：¥" + request.Amount.ToString("0.00", CultureInfo.InvariantCulture));
        string? orderId = null;
        var answered = false;

        void Finish(PaymentOutcome outcome)
        {
            if (!answered)
            {
                answered = true;
                settled(outcome);
            }
        }

        void Settle(Func<string, Task<PublisherAnswer<OrderInfo>>> move, string progress, PaymentOutcome withoutOrder)
        {
            if (orderId is null)
            {
                dialog.Close();
                Finish(withoutOrder);
                return;
            }

            dialog.Run(progress, () => move(orderId), answer =>
            {
                if (answer.Status == PublisherStatusCodes.OrderClosed)
                {
                    dialog.ShowError(answer.Message);
                    return;
                }

                dialog.Close();
                Finish(new PaymentOutcome(answer.Status, answer.Message, orderId));
            });
        }

        var noOrder = new PaymentOutcome(PublisherStatusCodes.PaymentFailed, "订单创建失败", string.Empty);
        dialog.AddButtons(
            new DialogChoice(Cancel, () => Settle(id => client.CancelOrderAsync(token, id), "正在取消…", new PaymentOutcome(PublisherStatusCodes.PaymentCancelled, "已取消支付", string.Empty))),
            new DialogChoice(CloseWithoutResult, () => Settle(id => client.MarkOrderUndeterminedAsync(token, id), "正在关闭…", noOrder)),
            new DialogChoice(Pay, () => Settle(id => client.ConfirmOrderAsync(token, id), "正在支付…", noOrder), Primary: true));
        dialog.Run("正在创建订单…", () => client.CreateOrderAsync(token, request.GameOrderId, request.GoodsId, request.Amount), answer =>
        {
            if (answer is { IsOk: true, Data: { } order })
            {
                orderId = order.OrderId;
                return;
            }

            dialog.ShowError(answer.Message);
            Finish(new PaymentOutcome(answer.Status, answer.Message, string.Empty));
        });
        return dialog;
    }
}
