using System.Net;

namespace Engine.Web;

/// <summary>
/// The one HTTP client of the process: connections are pooled across requests, recycled every few
/// minutes so DNS changes are seen, and certificates are checked the platform's normal way. Time-outs
/// are per request, so the client itself has none.
/// </summary>
public static class SharedHttpClient
{
    public static readonly HttpClient Instance = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
