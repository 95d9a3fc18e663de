using System.Net;

namespace DevStack.GameServer;

/// <summary>Checks the publisher token a client logs in with and names its account.</summary>
public interface ITokenValidator
{
    /// <summary>One line for the server's start-up log saying how tokens are checked.</summary>
    string Description { get; }

    ValueTask<TokenCheck> ValidateAsync(string token, IPEndPoint remote, CancellationToken cancellationToken);
}
