/*
 * Immutable carriers of answer data with no logic of their own; the JSON options set in
 * PublisherService name their fields by the snake case policy, so renaming OpenId here would
 * rename the open_id that clients read.
 */
namespace DevStack.Publisher.Http;

// The data objects of successful answers, written in snake case.

internal sealed record SessionData(
    string OpenId, string UserId, string Token, long ExpiresAt, string Name, bool Guest, string IdentityBirthday, string IdentityAge);

internal sealed record AccountData(string OpenId, string UserId, string Name, bool Guest, string IdentityBirthday, string IdentityAge);

internal sealed record TokenData(string OpenId, string UserId, long ExpiresAt);

internal sealed record RealNameData(string IdentityBirthday, string IdentityAge);

internal sealed record PlayTimeData(long TotalTime, long RemainTime);

/// <summary>
/// Null limits are left out of the JSON, as the serializer skips nulls: a client finds no
/// per_payment_limit field.
/// </summary>
internal sealed record PaymentLimitData(string AgeBand, decimal? PerPaymentLimit, decimal? MonthlyLimit, decimal MonthSpent, decimal Amount);

internal sealed record OrderData(
    string OrderId, string GameOrderId, string ProductId, decimal Amount, string State, long CreatedAt, long UpdatedAt);

internal sealed record ProductData(string ProductId, string Title, string Desc, string Price, string FormatPrice, string CurrencyCode);

internal sealed record ProductsData(IReadOnlyList<ProductData> LocalProductInfos);
