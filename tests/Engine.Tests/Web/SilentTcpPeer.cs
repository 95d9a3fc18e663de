/*
 * Listens on a free loopback port and accepts connections in a background task without answering,
 * so that a client connects and then waits until it gives up. Accepted clients are kept in a list,
 * which holds them open until Dispose closes them.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>A TCP peer on 127.0.0.1 that accepts connections and never says a word.</summary>
public sealed class SilentTcpPeer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Url can only be read once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _clients = [];

    public SilentTcpPeer()
    {
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/silent";

    public void Dispose()
    {
        // Stopping makes the pending accept throw, which ends the background loop through its
        // catch.
        _listener.Stop();
        // The accept loop adds to this list from another thread, hence the lock on both sides.
        lock (_clients)
        {
            _clients.ForEach(c => c.Dispose());
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                lock (_clients)
                {
                    _clients.Add(client);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }
}
