/*
 * Follows payments from the module call through the confirmation dialog to the callback and the
 * order stored at the service. The tests log in an adult, a minor or nobody, start a payment
 * through the Pay helper, and check the status and the two order ids in the answer. The game's
 * order id comes back in all of these cases, so the game can match an answer to its request even
 * when no order was created.
 */
using Host.Sdk;
using Platform.Desktop.Dialogs;
using Platform.Desktop.Publisher;
using Platform.Desktop.Sdk;

namespace Platform.Desktop.Tests.Sdk;

public sealed class PaymentTests : SdkFlowFixture
{
    /// <summary>
    /// Each row pairs a button with the status the game receives and the state the order ends in at
    /// the service.
    /// </summary>
    [Theory]
    [InlineData(PaymentDialog.Pay, "0", "paid")]
    [InlineData(PaymentDialog.Cancel, PublisherStatusCodes.PaymentCancelled, "cancelled")]
    [InlineData(PaymentDialog.CloseWithoutResult, PublisherStatusCodes.PaymentUndetermined, "undetermined")]
    public void The_choice_in_the_confirmation_settles_the_order_and_is_answered_with_both_order_ids(string button, string status, string state)
    {
        // An adult of 30, so that no limit for minors gets in the way of the three outcomes.
        var login = LogInAged(30);
        Pay("G-1001", "6");

        var dialog = DialogTitled(PaymentDialog.Title);
        Assert.Contains("商品：60钻石", dialog.Texts);
        Assert.Contains("金额：¥6.00", dialog.Texts);
        dialog.GetButton(button).Press();
        var answer = Answer("NBCombinePayCallback");

        Assert.Equal(status, answer["status"].ToString());
        var orderId = answer["data"]["order_id"].ToString();
        Assert.Equal("G-1001", answer["data"]["game_order_id"].ToString());
        // Reads the order back with the player's token, as the callback's status alone would not
        // show that the service settled it.
        var order = Sync(Client.GetOrderAsync(login["token"].ToString(), orderId)).Data!;
        Assert.Equal((state, "G-1001", "gems_60", 6m), (order.State, order.GameOrderId, order.ProductId, order.Amount));
        Assert.Null(DialogLayer.Top);
    }

    [Fact]
    public void A_payment_over_a_minors_limit_is_refused_with_the_services_message_and_no_order()
    {
        var login = LogInAged(12);
        Pay("G-2001", "60", "gems_600");

        var dialog = DialogTitled(PaymentDialog.Title);
        // No button has been pressed yet: the refusal is answered as soon as the service turns the
        // payment down, while the dialog stays open to show why.
        var answer = Answer("NBCombinePayCallback");
        // Asks the service for the same check, 60 for a twelve-year-old, to get the message
        // expected in both the answer and the dialog.
        var expected = Sync(Client.CheckPaymentAsync(login["token"].ToString(), 60m));

        Assert.Equal((PublisherStatusCodes.OverPaymentLimit, expected.Message), (answer["status"].ToString(), answer["message"].ToString()));
        Assert.Equal((string.Empty, "G-2001"), (answer["data"]["order_id"].ToString(), answer["data"]["game_order_id"].ToString()));
        Assert.Equal(expected.Message, ErrorOf(dialog));

        // Whatever the player presses then only closes the dialog: the refusal was the answer.
        dialog.GetButton(PaymentDialog.Pay).Press();
        // A few frames give a second answer the time to turn up before the count is checked.
        Run.StepFrames(3);
        Assert.Single(AnswersTo("NBCombinePayCallback"));
        Assert.Null(DialogLayer.Top);
    }

    [Fact]
    public void Paying_signed_out_fails_at_once()
    {
        // No login comes first, so the payment fails without a dialog ever waiting for the player.
        Pay("G-3001", "6");

        var answer = Answer("NBCombinePayCallback");

        Assert.Equal((PublisherStatusCodes.PaymentFailed, "G-3001"), (answer["status"].ToString(), answer["data"]["game_order_id"].ToString()));
        Assert.Null(DialogLayer.Top);
    }

    /// <summary>
    /// Sends a doPay call with fixed player and server details; only the order id, amount and
    /// product vary. The values are passed as text, the amount included: "6" appears as ¥6.00 in
    /// the dialog and as 6 in the order.
    /// </summary>
    private void Pay(string gameOrderId, string amount, string goodsId = "gems_60")
    {
        var arguments = new NBSDKJsonData();
        foreach (var (name, value) in new[]
        {
            ("playerId", "1001"), ("playerName", "hero"), ("playerLevel", "9"), ("serverId", "s1"), ("serverName", "一区"), ("goodsId", goodsId),
            ("goodsName", "60钻石"), ("payAmount", amount), ("gameOrderId", gameOrderId), ("notifyExt", ""), ("vipLevel", "0"), ("paySignType", "md5"), ("notifyURL", ""),
        })
        {
            arguments[name] = value;
        }

        Call(CombineModule.ModuleName, "doPay", arguments);
    }
}
