using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace DevStack.GameServer;

/// <summary>
/// Accepts any non-empty token from a loopback address, for local runs without a publisher service.
/// The account id is derived from the token, so the same token always finds the same roles.
/// </summary>
public sealed class LoopbackTokenValidator : ITokenValidator
{
    public string Description => "no publisher service configured: any token from loopback is accepted";

    public ValueTask<TokenCheck> ValidateAsync(string token, IPEndPoint remote, CancellationToken cancellationToken)
    {
        if (token.Length == 0 || !IPAddress.IsLoopback(remote.Address))
        {
            return ValueTask.FromResult(TokenCheck.Rejected);
        }

        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        return ValueTask.FromResult(new TokenCheck(true, "dev-" + Convert.ToHexStringLower(digest, 0, 8)));
    }
}
