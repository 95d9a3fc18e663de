namespace Platform.Desktop.Publisher;

/// <summary>A signed-in account with its token; birthday ("yyyy-MM-dd") and age are empty until real-name verification.</summary>
public sealed record PublisherSession(
    string OpenId, string UserId, string Token, long ExpiresAt, string Name, bool Guest, string IdentityBirthday, string IdentityAge);
