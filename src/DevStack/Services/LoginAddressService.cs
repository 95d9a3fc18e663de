/*
 * Picks the first configured profile that matches the query's version and area and turns it into
 * the client's configuration record. Handle counts the request, may fail it on purpose, checks the
 * query and then selects the profile; AnswerFor builds the record, and ResolveContentPath
 * completes its content locations. The request counter is the one field that changes, and
 * concurrent requests share it.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace DevStack.Services;

/// <summary>
/// Answers the client's configuration request for its package version and area. Relative content
/// paths are resolved against the content server at the address the client reached.
/// </summary>
internal sealed class LoginAddressService(LocalServicesOptions options)
{
    public const string Path = "/api/get_login_address.php";

    private int _requests;

    /// <summary>Requests answered so far, failed ones included.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Answers for a client that reached the services at <paramref name="baseUrl"/> ("http://host:port").</summary>
    public IResult Handle(string? v, string? area, string baseUrl)
    {
        // Counting comes before every check, so refused requests count too, and the atomic
        // increment gives each request its own number: with FailFirstRequests at 2, requests 1 and
        // 2 get 503 and request 3 is the first one examined.
        var number = Interlocked.Increment(ref _requests);
        if (number <= options.FailFirstRequests)
        {
            return ServiceError.Json(StatusCodes.Status503ServiceUnavailable, $"failing on purpose: request {number} of the first {options.FailFirstRequests}");
        }

        if (string.IsNullOrEmpty(v) || !int.TryParse(area, NumberStyles.Integer, CultureInfo.InvariantCulture, out var areaNumber))
        {
            return ServiceError.Json(StatusCodes.Status400BadRequest, "the query needs \"v\" (the package version) and a numeric \"area\"");
        }

        // List order decides, so a catch-all profile must come after the specific ones or it hides
        // them.
        var profile = options.LoginAddresses.FirstOrDefault(p => p.Matches(v, areaNumber));
        return profile is null
            ? ServiceError.Json(StatusCodes.Status404NotFound, $"no configuration for version '{v}' in area {areaNumber}")
            : Results.Json(AnswerFor(profile, baseUrl, v, areaNumber));
    }

    private WebInfoAnswer AnswerFor(LoginAddressProfile profile, string baseUrl, string version, int area)
    {
        var contentUrl = LocalServices.ContentUrlOf(baseUrl);
        return new()
        {
            Addr = profile.SecondServerHost,
            Port = profile.SecondServerPort,
            LoadKey = JsonSerializer.Serialize(profile.InitPanelVariants),
            LoadPath = string.Join('|', profile.ContentPaths.Select(path => ResolveContentPath(path, contentUrl))),
            Version = string.Join('|', profile.ContentVersions),
            PackType = profile.PackType,
            ExtraInfo = profile.ExtraInfo.Length == 0 && profile.ServerCount > 0
                ? "serverlist=" + ServerListService.UrlFor(baseUrl, version, area)
                : profile.ExtraInfo,
            ServerTime = options.Clock.GetUtcNow().ToUnixTimeSeconds(),
            ForceUpdate = profile.ForceUpdate.Count == 0
                ? string.Empty
                : JsonSerializer.Serialize(new { keys = profile.ForceUpdate.Keys, values = profile.ForceUpdate.Values }),
        };
    }

    /// <summary>
    /// The scheme is tested as well because a rooted path such as "/catalogs/" parses as an
    /// absolute file URI on Unix. Both "catalogs/" and "/catalogs/" become contentUrl plus
    /// "catalogs/", since contentUrl already ends in a slash.
    /// </summary>
    private static string ResolveContentPath(string path, string contentUrl) =>
        Uri.TryCreate(path, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https"
            ? path
            : contentUrl + path.TrimStart('/');
}
