/*
 * Lets a test choose the reply for each path and look at the requests afterwards. Answer and
 * NeverAnswer register handlers that store the request through RecordAsync before they reply or
 * wait, so a client that has its response can count on the request being in Received.
 */
using System.Net;
using System.Text;
using TestSupport;

namespace Host.Tests;

/// <summary>A loopback HTTP server whose paths answer with a status and body, or never, and which records every request.</summary>
internal sealed class RecordingHttpServer : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly CancellationTokenSource _stop = new();

    public List<(string Path, string ContentType, string Body, string? Parameters)> Received { get; } = [];

    public string Url(string path) => _server.Url(path);

    public void Answer(string path, int status, string body) =>
        _server.Map(path, async context =>
        {
            await RecordAsync(context);
            await LoopbackHttpServer.Respond(context, status, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");
        });

    public void NeverAnswer(string path) =>
        _server.Map(path, async context =>
        {
            await RecordAsync(context);
            try
            {
                // Holds the request open until Dispose cancels _stop; the cancellation is the
                // normal way out and is swallowed.
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });

    public void Dispose()
    {
        // Cancels first so that waiting handlers can end before the server goes away.
        _stop.Cancel();
        _server.Dispose();
    }

    private async Task RecordAsync(HttpListenerContext context)
    {
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        // Requests may be handled at the same time, and List isn't thread-safe for adding.
        lock (Received)
        {
            // The header name must match this exact spelling; a missing header is stored as null.
            Received.Add((context.Request.Url!.AbsolutePath, context.Request.ContentType ?? string.Empty, body, context.Request.Headers["paramaters"]));
        }
    }
}
