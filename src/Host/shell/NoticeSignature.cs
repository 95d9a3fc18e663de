using System.Globalization;
using Host.Net;

namespace Host.Shell;

/// <summary>
/// Signs the public-notice request: "sign" is the lower-case hexadecimal MD5 of the "ts" text
/// followed by the secret the client shares with the notice service.
/// </summary>
public static class NoticeSignature
{
    public static string Sign(string ts, string secret) => Utils.Md5Hash(ts + secret);

    /// <summary>The notice endpoint with a fresh "ts" (Unix seconds of <paramref name="now"/>) and its "sign".</summary>
    public static string Build(string baseUrl, string secret, DateTimeOffset now)
    {
        var ts = now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var separator = baseUrl.Contains('?', StringComparison.Ordinal) ? '&' : '?';
        return $"{baseUrl}{separator}ts={ts}&sign={Sign(ts, secret)}";
    }
}
