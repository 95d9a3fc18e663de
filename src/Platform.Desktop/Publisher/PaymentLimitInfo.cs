namespace Platform.Desktop.Publisher;

/// <summary>The limits a payment was held to, in currency units; null limits mean unlimited.</summary>
public sealed record PaymentLimitInfo(string AgeBand, decimal? PerPaymentLimit, decimal? MonthlyLimit, decimal MonthSpent, decimal Amount);
