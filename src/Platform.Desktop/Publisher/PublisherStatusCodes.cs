namespace Platform.Desktop.Publisher;

/// <summary>
/// Status texts of the publisher service, numbered as the game's SDK modules read them. "10002", "11003" for a
/// dialog the player closed, are given by the desktop modules themselves; the service answers the rest.
/// </summary>
public static class PublisherStatusCodes
{
    public const string Ok = "0";

    public const string ServiceError = "1";
    public const string UnknownRequest = "2";

    public const string WrongCredentials = "10001";
    public const string LoginCancelled = "10002";
    public const string NameTaken = "10003";
    public const string InvalidInput = "10004";
    public const string InvalidToken = "10005";

    public const string PaymentCancelled = "11003";
    public const string PaymentFailed = "11004";
    public const string PaymentUndetermined = "11005";
    public const string OrderNotFound = "11006";
    public const string OrderExists = "11007";
    public const string OrderClosed = "11008";
    public const string UnknownProduct = "11009";
    public const string PriceMismatch = "11010";

    public const string PlayNotAllowed = "12001";
    public const string PaymentNotAllowedForAge = "12002";
    public const string OverPaymentLimit = "12003";
    public const string OverMonthlyLimit = "12004";

    public const string RealNameRequired = "13001";
    public const string RealNameCancelled = "13002";
    public const string InvalidIdentity = "13003";
    public const string IdentityMismatch = "13004";
}
