using System.Net;
using System.Net.Sockets;

namespace Host.Tests.Net;

/// <summary>The server end of one loopback TCP connection, driven by the test.</summary>
internal sealed class TestPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private Socket? _socket;

    public TestPeer()
    {
        _listener.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The accepted connection; waits for the client to connect.</summary>
    public Socket Socket => _socket ??= Accept();

    public void Send(ReadOnlySpan<byte> bytes) => Socket.Send(bytes);

    /// <summary>Receives exactly <paramref name="count"/> bytes within 5 seconds.</summary>
    public byte[] Receive(int count)
    {
        var bytes = new byte[count];
        Socket.ReceiveTimeout = 5000;
        for (var at = 0; at < count;)
        {
            var n = Socket.Receive(bytes, at, count - at, SocketFlags.None);
            Assert.True(n > 0, "the client closed the connection");
            at += n;
        }

        return bytes;
    }

    /// <summary>Whether any byte arrives within <paramref name="milliseconds"/>.</summary>
    public bool AnythingArrives(int milliseconds) => Socket.Poll(milliseconds * 1000, SelectMode.SelectRead) && Socket.Available > 0;

    public void Disconnect() => Socket.Close();

    public void Dispose()
    {
        _socket?.Dispose();
        _listener.Stop();
    }

    private Socket Accept()
    {
        var accepting = _listener.AcceptSocketAsync();
        Assert.True(accepting.Wait(TimeSpan.FromSeconds(5)), "the client did not connect");
        var socket = accepting.Result;
        socket.NoDelay = true;
        return socket;
    }
}
