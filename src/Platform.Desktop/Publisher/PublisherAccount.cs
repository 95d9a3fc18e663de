namespace Platform.Desktop.Publisher;

/// <summary>The account a token belongs to, without the token.</summary>
public sealed record PublisherAccount(string OpenId, string UserId, string Name, bool Guest, string IdentityBirthday, string IdentityAge);
