using System.Globalization;
using DevStack.Publisher.Compliance;

namespace DevStack.Publisher.Http;

/// <summary>The answers of a payment check, shared by the check itself and by order creation.</summary>
internal static class PaymentAnswers
{
    /// <summary>The amount of a check or an order in cents, or null when it is missing, not whole cents, not positive or over the maximum.</summary>
    public static long? Cents(decimal? amount, PublisherStores stores) =>
        amount is { } value ? Money.ToCents(value, stores.MaxAmountCents) : null;

    public static Microsoft.AspNetCore.Http.IResult InvalidAmount(PublisherStores stores) =>
        Answers.InvalidInput(string.Create(CultureInfo.InvariantCulture, $"金额需为0.01到{Money.FromCents(stores.MaxAmountCents):0.00}之间的整分金额"));

    public static Microsoft.AspNetCore.Http.IResult RealNameRequired(int httpStatus) =>
        Answers.Fail(httpStatus, PublisherStatus.RealNameRequired, "根据规定，充值前需完成实名认证");

    /// <summary>The verdict; a refusal carries the limits only when <paramref name="withLimits"/>, as an order's answer holds orders.</summary>
    public static Microsoft.AspNetCore.Http.IResult Decision(PaymentDecision decision, long amountCents, int refusedHttpStatus, bool withLimits)
    {
        var data = new PaymentLimitData(
            decision.Band.Name,
            decision.Band.PerPaymentCents is { } single ? Money.FromCents(single) : null,
            decision.Band.PerMonthCents is { } month ? Money.FromCents(month) : null,
            Money.FromCents(decision.SpentThisMonthCents),
            Money.FromCents(amountCents));
        var refusal = withLimits ? data : null;
        return decision.Verdict switch
        {
            PaymentVerdict.Allowed => Answers.Ok(data),
            PaymentVerdict.NotAllowedForAge => Answers.Fail(refusedHttpStatus, PublisherStatus.PaymentNotAllowedForAge, "未满8周岁的用户不能充值", refusal),
            PaymentVerdict.OverPaymentLimit => Answers.Fail(refusedHttpStatus, PublisherStatus.OverPaymentLimit, "超过单次充值限额", refusal),
            _ => Answers.Fail(refusedHttpStatus, PublisherStatus.OverMonthlyLimit, "超过本月充值限额", refusal),
        };
    }
}
