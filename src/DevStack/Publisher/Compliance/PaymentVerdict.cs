/*
 * Names the outcomes of AntiAddictionRules.Payment, which reports the first limit a payment
 * breaks.
 */
namespace DevStack.Publisher.Compliance;

internal enum PaymentVerdict
{
    Allowed,
    NotAllowedForAge,
    OverPaymentLimit,
    OverMonthlyLimit,
}
