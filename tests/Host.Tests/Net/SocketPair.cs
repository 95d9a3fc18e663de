using System.Net;
using System.Net.Sockets;

namespace Host.Tests.Net;

/// <summary>Two connected loopback TCP sockets: the test writes on <see cref="Peer"/> and receives on <see cref="Local"/>.</summary>
internal sealed class SocketPair : IDisposable
{
    private SocketPair(Socket local, Socket peer)
    {
        Local = local;
        Peer = peer;
    }

    public Socket Local { get; }

    public Socket Peer { get; }

    public static SocketPair Open()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var local = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 0xA0000, NoDelay = true };
        local.Connect(listener.LocalEndPoint!);
        var peer = listener.Accept();
        peer.NoDelay = true;
        return new SocketPair(local, peer);
    }

    /// <summary>Sends bytes from the peer and waits until they can all be received locally.</summary>
    public void Deliver(ReadOnlySpan<byte> bytes)
    {
        var expected = Local.Available + bytes.Length;
        Peer.Send(bytes);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (Local.Available < expected)
        {
            Assert.True(DateTime.UtcNow < deadline, "bytes did not arrive");
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Local.Dispose();
        Peer.Dispose();
    }
}
