namespace DevStack.GameServer;

/// <summary>The outcome of a token check: the account it names when accepted.</summary>
public readonly record struct TokenCheck(bool Accepted, string AccountId)
{
    public static TokenCheck Rejected => new(false, string.Empty);
}
