namespace DevStack.Publisher.Accounts;

/// <summary>A publisher account: named with a password, or a guest bound to a device.</summary>
internal sealed record Account(long Id, string OpenId, string? Name)
{
    public bool IsGuest => Name is null;
}
