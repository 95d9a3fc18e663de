/*
 * Sends a request, merges its response and content headers into one case-insensitive dictionary,
 * and reads the body through the sink; network errors, cancellation and an oversized body are
 * thrown to the caller.
 */
using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>Runs one request through the shared client; an HTTP error status is a result, not a failure.</summary>
internal static class HttpTransfer
{
    public static async Task<WebResult> RunAsync(HttpRequestMessage message, DownloadSink sink, long limit, CancellationToken token)
    {
        // Returning once the headers arrive leaves the body unbuffered, so the sink can count and
        // limit it as it streams.
        using var response = await SharedHttpClient.Instance.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Collect(response.Headers, headers);
        Collect(response.Content.Headers, headers);
        using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // The path part alone names the source in a limit error, without the query string.
        var bytes = await sink.ReadAllAsync(body, response.Content.Headers.ContentLength, limit, message.RequestUri!.GetLeftPart(UriPartial.Path), token).ConfigureAwait(false);
        return new WebResult((int)response.StatusCode, headers, bytes, null);
    }

    private static void Collect(HttpHeaders source, Dictionary<string, string> target)
    {
        foreach (var (name, values) in source)
        {
            target[name] = string.Join(", ", values);
        }
    }
}
