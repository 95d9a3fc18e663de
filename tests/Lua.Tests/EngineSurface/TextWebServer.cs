/*
 * Serves one fixed text over loopback HTTP. The constructor picks a port, starts the listener and
 * leaves ServeAsync running in the background, which answers requests one after another until
 * Dispose closes the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lua.Tests.EngineSurface;

/// <summary>An HTTP server on 127.0.0.1 answering every request with one text and an <c>X-Echo</c> header of the request's path.</summary>
internal sealed class TextWebServer : IDisposable
{
    private readonly HttpListener _listener;

    /// <summary>
    /// The listener is already started when Url is set, so a client may connect as soon as the
    /// constructor returns.
    /// </summary>
    public TextWebServer(string text)
    {
        _listener = StartOnFreePort(out var port);
        Url = $"http://127.0.0.1:{port}/";
        _ = Task.Run(() => ServeAsync(Encoding.UTF8.GetBytes(text)));
    }

    public string Url { get; }

    /// <summary>
    /// Closing also ends the background loop, because the pending GetContextAsync then throws.
    /// </summary>
    public void Dispose() => _listener.Close();

    private async Task ServeAsync(byte[] body)
    {
        while (_listener.IsListening)
        {
            try
            {
                var context = await _listener.GetContextAsync();
                context.Response.ContentType = "text/plain; charset=utf-8";
                context.Response.Headers["X-Echo"] = context.Request.Url!.AbsolutePath;
                await context.Response.OutputStream.WriteAsync(body);
                // Closing the response completes it, so the client sees the end of the body.
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Returns a started listener and its port. Attempts 0 to 9 swallow a clash and probe again; on
    /// attempt 10 the filter is false and the exception reaches the caller.
    /// </summary>
    private static HttpListener StartOnFreePort(out int port)
    {
        // HttpListener cannot take port 0: borrow a free port from the system, retrying on a clash.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            // The probe must let go of the port before the listener can take it; another process
            // may grab it in between, hence the retry.
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }
}
