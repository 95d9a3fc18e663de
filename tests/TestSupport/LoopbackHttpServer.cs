/*
 * Serves HTTP on a free loopback port from construction until disposal. A background loop accepts
 * requests and hands each to its own task, which looks up the handler by path. Handlers may be
 * added or replaced while the server runs, because the route table is locked on both sides. A
 * handler must finish its own response, which Respond does by closing it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>A real HTTP server on 127.0.0.1 for tests, with a handler per path; other paths answer 404.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> _routes = new(StringComparer.Ordinal);

    public LoopbackHttpServer()
    {
        _listener = StartOnFreePort(out var port);
        BaseUrl = $"http://127.0.0.1:{port}";
        // The port is already listening here, so a client may connect as soon as the constructor
        // returns.
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    /// <summary>
    /// Mapping a path again replaces its handler for later requests.
    /// </summary>
    public void Map(string path, Func<HttpListenerContext, Task> handler)
    {
        lock (_routes)
        {
            _routes[path] = handler;
        }
    }

    public void MapText(string path, int status, string body, string contentType = "text/plain; charset=utf-8") =>
        Map(path, context => Respond(context, status, Encoding.UTF8.GetBytes(body), contentType));

    public static async Task Respond(HttpListenerContext context, int status, byte[] body, string contentType)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    /// <summary>
    /// Closing the listener makes the pending accept throw, which ends the serving loop.
    /// </summary>
    public void Dispose() => _listener.Close();

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a slow handler does not keep other requests from being accepted.
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        Func<HttpListenerContext, Task>? handler;
        lock (_routes)
        {
            // The query is not part of the key: "/a?x=1" finds "/a". Matching is case-sensitive.
            _routes.TryGetValue(context.Request.Url!.AbsolutePath, out handler);
        }

        try
        {
            await (handler ?? (c => Respond(c, 404, [], "text/plain")))(context);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (aborted or timed out); nothing to answer.
        }
    }

    private static HttpListener StartOnFreePort(out int port)
    {
        // The listener cannot bind port 0 itself, so borrow a free port from the system and retry on a clash.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            // The probe must release the port before the listener can bind it, and another process
            // may take it in between.
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                // Clashes on attempts 0 to 9 are retried with a new port; an eleventh lets the
                // exception out.
                return listener;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }
}
