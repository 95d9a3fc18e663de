namespace Platform.Desktop.Publisher;

/// <summary>Whose a live token is and when it expires (Unix milliseconds).</summary>
public sealed record TokenInfo(string OpenId, string UserId, long ExpiresAt);
