namespace DevStack.Publisher.Accounts;

/// <summary>A token as handed to its owner once; the store keeps only its hash.</summary>
internal sealed record IssuedToken(string Token, DateTimeOffset ExpiresAt);
