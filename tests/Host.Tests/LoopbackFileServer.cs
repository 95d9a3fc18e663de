/*
 * Serves the files under one folder over real HTTP, so tests can run downloads and decide when
 * each one finishes. The constructor picks a port and starts the accept loop, which passes each
 * request to a task of its own so that a held request does not block the others. Tests and
 * handlers share the table of holds under a lock, and Dispose lets go of whatever still waits.
 */
using System.Net;
using System.Net.Sockets;

namespace Host.Tests;

/// <summary>
/// A static file server on 127.0.0.1 for tests. Requests for files whose names start with a held
/// prefix wait until the prefix is let go, so a test can keep a download running as long as it needs.
/// </summary>
internal sealed class LoopbackFileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _root;
    private readonly Dictionary<string, TaskCompletionSource> _holds = [];
    private readonly CancellationTokenSource _stop = new();

    public LoopbackFileServer(string root)
    {
        _root = root;
        // HttpListener needs a concrete port in its prefix, so a socket bound to port 0 gets a
        // free one from the system and is closed before the listener takes that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseAddress { get; }

    /// <summary>The path of every request, in arrival order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// Must be called before the request arrives, because a handler looks for its hold once, right
    /// after recording the request.
    /// </summary>
    public void Hold(string prefix)
    {
        lock (_holds)
        {
            // Continuations run asynchronously so that completing the source inside the lock does
            // not run a waiting handler on the caller's thread.
            _holds[prefix] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public void LetGo(string prefix)
    {
        lock (_holds)
        {
            if (_holds.Remove(prefix, out var hold))
            {
                hold.SetResult();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        lock (_holds)
        {
            // Handlers waiting on a hold do not watch the stop token, so their sources are
            // completed here to let them end.
            foreach (var hold in _holds.Values)
            {
                hold.TrySetResult();
            }
        }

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
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var name = context.Request.Url!.AbsolutePath.TrimStart('/');
        Requests.Enqueue(name);
        Task? hold;
        lock (_holds)
        {
            // With no matching prefix, FirstOrDefault yields a default pair whose Value is null,
            // so hold becomes null and the request is answered at once.
            hold = _holds.FirstOrDefault(h => name.StartsWith(h.Key, StringComparison.Ordinal)).Value?.Task;
        }

        try
        {
            if (hold is not null)
            {
                await hold;
            }

            var path = Path.Combine(_root, name);
            if (!File.Exists(path))
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                return;
            }

            var bytes = await File.ReadAllBytesAsync(path);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The server stopped while answering.
        }
    }
}
