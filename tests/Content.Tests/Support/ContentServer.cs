/*
 * Serves a folder over loopback HTTP through Kestrel and lets tests make single files misbehave.
 * StartAsync builds the app, routes each request to ServeAsync and returns once the address is
 * known. ServeAsync logs the request, looks up the file's fault and then answers with an error, a
 * broken body or the file. Requests run concurrently with the test, so the faults and the log are
 * concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Content.Tests.Support;

/// <summary>
/// A static file server on 127.0.0.1 with range requests, as the content server is, plus faults
/// the tests switch on per file. It records every request's path and range.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _root;
    private readonly ConcurrentDictionary<string, ServerFault> _faults = new(StringComparer.Ordinal);

    private ContentServer(WebApplication app, string root)
    {
        _app = app;
        _root = root;
    }

    public string BaseAddress { get; private set; } = string.Empty;

    /// <summary>
    /// Holds requests as they arrive, including those answered with an error; Range is null when
    /// the client sent none.
    /// </summary>
    public ConcurrentQueue<(string Path, string? Range, DateTime At)> Requests { get; } = new();

    public static async Task<ContentServer> StartAsync(string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so servers of parallel tests do not collide.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new ContentServer(app, root);
        // This overload registers the handler as the end of the pipeline and returns at once;
        // StartAsync does the starting.
        app.Run(server.ServeAsync);
        await app.StartAsync();
        // The real port exists only after the start, so the address cannot be read earlier.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = address.TrimEnd('/') + "/";
        return server;
    }

    public string Url(string file) => BaseAddress + file;

    /// <summary>
    /// The file is matched by exact case and without a leading slash, as in "folder/name.bin". The
    /// fault stays until it is replaced or cleared, except CutOnce, which one request uses up.
    /// </summary>
    public void SetFault(string file, ServerFault fault) => _faults[file] = fault;

    public void ClearFaults() => _faults.Clear();

    public async ValueTask DisposeAsync()
    {
        // Limits the graceful stop to a second, since a stalled request would otherwise hold it
        // up.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }

    private async Task ServeAsync(HttpContext context)
    {
        var file = context.Request.Path.Value!.TrimStart('/');
        var range = context.Request.Headers.Range.ToString();
        Requests.Enqueue((file, string.IsNullOrEmpty(range) ? null : range, DateTime.UtcNow));
        var path = Path.Combine(_root, file);
        var fault = _faults.GetValueOrDefault(file);
        // A missing file gives 404 whatever fault is set for it.
        if (fault == ServerFault.NotFound || !File.Exists(path))
        {
            context.Response.StatusCode = 404;
            return;
        }

        if (fault == ServerFault.Unavailable)
        {
            context.Response.StatusCode = 503;
            return;
        }

        if (fault == ServerFault.Endless)
        {
            var chunk = new byte[64 * 1024];
            try
            {
                // The loop ends at 4 GiB, or 65,536 chunks, so a client that never hangs up cannot
                // keep it running forever.
                for (long sent = 0; sent < 1L << 32 && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                {
                    await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
            {
                // The client hung up, as it should.
            }

            return;
        }

        if (fault == ServerFault.CutOnce)
        {
            // Removed before the body is sent, so a retry gets the file undamaged.
            _faults.TryRemove(file, out _);
        }

        var bytes = await File.ReadAllBytesAsync(path);
        if (fault == ServerFault.Tamper)
        {
            // XOR with a non-zero value always changes the byte, while the length stays right, so
            // only a check of the content can notice.
            bytes[bytes.Length / 2] ^= 0x5a;
        }

        long start = 0;
        // For a 1000-byte file, "bytes=100-" gives start 100 and the header "bytes 100-999/1000".
        // A tampered file ignores the range and is sent whole with status 200.
        if (range.StartsWith("bytes=", StringComparison.Ordinal) && fault != ServerFault.Tamper)
        {
            start = long.Parse(range["bytes=".Length..].TrimEnd('-'));
            context.Response.StatusCode = 206;
            context.Response.Headers.ContentRange = $"bytes {start}-{bytes.Length - 1}/{bytes.Length}";
        }

        var body = bytes.AsMemory((int)start);
        // Announces the full length even when half is sent, so the client can tell that the body
        // is incomplete.
        context.Response.ContentLength = body.Length;
        switch (fault)
        {
            case ServerFault.CutOnce:
                await context.Response.Body.WriteAsync(body[..(body.Length / 2)]);
                // Pushes the first half out before the abort, so that the client has partial data
                // to resume from.
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            case ServerFault.Stall:
                await context.Response.Body.WriteAsync(body[..(body.Length / 2)]);
                await context.Response.Body.FlushAsync();
                // Waits until the client disconnects; the empty continuation swallows the
                // cancellation, so the handler ends without an exception.
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { });
                return;
            default:
                await context.Response.Body.WriteAsync(body);
                return;
        }
    }
}
