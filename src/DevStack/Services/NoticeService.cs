/*
 * Puts a request through three checks before sending the notice text: 400 for a missing or
 * malformed query, 403 for a wrong signature, and 403 for a timestamp too far from the clock.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Host.Shell;
using Microsoft.AspNetCore.Http;

namespace DevStack.Services;

/// <summary>Serves the public notice to requests signed with the shared secret and a current "ts".</summary>
internal sealed class NoticeService(LocalServicesOptions options)
{
    public const string Path = "/api/get_public_notice.php";

    public IResult Handle(string? ts, string? sign)
    {
        if (string.IsNullOrEmpty(ts) || string.IsNullOrEmpty(sign) || !long.TryParse(ts, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
        {
            return ServiceError.Json(StatusCodes.Status400BadRequest, "the query needs \"ts\" (Unix seconds) and \"sign\"");
        }

        // Sign gets the text of ts as received, not the number parsed from it.
        var expected = Encoding.ASCII.GetBytes(NoticeSignature.Sign(ts, options.NoticeSecret));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(sign)))
        {
            return ServiceError.Json(StatusCodes.Status403Forbidden, "bad sign");
        }

        // Past and future count alike, and the limit itself still passes: with 300 seconds
        // allowed, a skew of 300 is served and 301 is stale.
        var skew = Math.Abs(options.Clock.GetUtcNow().ToUnixTimeSeconds() - seconds);
        return skew > options.NoticeMaxSkew.TotalSeconds
            ? ServiceError.Json(StatusCodes.Status403Forbidden, "stale ts")
            : Results.Text(options.NoticeText, "text/plain; charset=utf-8");
    }
}
