/*
 * Answers HTTP requests from a table of fixed replies and keeps a record of what was sent, so
 * tests can check both sides of an exchange. The accept loop started by the constructor gives each
 * request its own task, which first records the request and then stays silent or replies. Routes
 * and silent paths are read without a lock, so set them before the client sends.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Host.Tests;

/// <summary>A real HTTP server on 127.0.0.1 for tests: each path answers with a status and body, or never.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, string Body)> _routes = [];
    private readonly HashSet<string> _silent = [];
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        // Binding to port 0 makes the system choose a free port, which the listener's prefix then
        // names.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public List<(string Path, string ContentType, string Body, string? Parameters)> Received { get; } = [];

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Answer(string path, int status, string body) => _routes[path] = (status, body);

    public void NeverAnswer(string path) => _silent.Add(path);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                // Closing the listener makes the pending accept throw, which is the normal end of
                // the loop once stop is requested.
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }

            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        // Handlers run in parallel and List is not safe for concurrent writes, so each adds its
        // entry under this lock.
        lock (Received)
        {
            Received.Add((path, context.Request.ContentType ?? string.Empty, body, context.Request.Headers["paramaters"]));
        }

        if (_silent.Contains(path))
        {
            try
            {
                // The response stays open, so the client sees no answer until its own timeout or
                // until Dispose cancels the token.
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }

            return;
        }

        // A path without a route gets 404 and the text "no route", so a mistyped path shows up as
        // a reply and not as a hang.
        var (status, text) = _routes.TryGetValue(path, out var route) ? route : (404, "no route");
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }
}
