using System.Net;
using DevStack.GameServer;

namespace DevStack.Publisher;

/// <summary>Accepts a game-server login only with a live token of the publisher service; the account is its open id.</summary>
internal sealed class PublisherTokenValidator(PublisherStores stores) : ITokenValidator
{
    public string Description => "tokens are checked against the publisher service";

    public ValueTask<TokenCheck> ValidateAsync(string token, IPEndPoint remote, CancellationToken cancellationToken) =>
        ValueTask.FromResult(stores.AccountOf(token) is { } account ? new TokenCheck(true, account.OpenId) : TokenCheck.Rejected);
}
