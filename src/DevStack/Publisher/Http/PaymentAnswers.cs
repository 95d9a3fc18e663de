using DevStack.Publisher.Compliance;

namespace DevStack.Publisher.Http;

/// <summary>The answers of a payment check, shared by the check itself and by order creation.</summary>
internal static class PaymentAnswers
{
    public static Microsoft.AspNetCore.Http.IResult RealNameRequired(int httpStatus) =>
        Answers.Fail(httpStatus, PublisherStatus.RealNameRequired, "根据规定，充值前需完成实名认证");

    public static Microsoft.AspNetCore.Http.IResult Decision(PaymentDecision decision, long amountCents, int refusedHttpStatus)
    {
        var data = new PaymentLimitData(
            decision.Band.Name,
            decision.Band.PerPaymentCents is { } single ? Money.FromCents(single) : null,
            decision.Band.PerMonthCents is { } month ? Money.FromCents(month) : null,
            Money.FromCents(decision.SpentThisMonthCents),
            Money.FromCents(amountCents));
        return decision.Verdict switch
        {
            PaymentVerdict.Allowed => Answers.Ok(data),
            PaymentVerdict.NotAllowedForAge => Answers.Fail(refusedHttpStatus, PublisherStatus.PaymentNotAllowedForAge, "未满8周岁的用户不能充值", data),
            PaymentVerdict.OverPaymentLimit => Answers.Fail(refusedHttpStatus, PublisherStatus.OverPaymentLimit, "超过单次充值限额", data),
            _ => Answers.Fail(refusedHttpStatus, PublisherStatus.OverMonthlyLimit, "超过本月充值限额", data),
        };
    }
}
