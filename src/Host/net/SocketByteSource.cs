using System.Net.Sockets;

namespace Host.Net;

/// <summary>A connected socket seen as a <see cref="IByteSource"/>.</summary>
public sealed class SocketByteSource(Socket socket) : IByteSource
{
    public int Available => socket.Available;

    public int Receive(Span<byte> destination) => socket.Receive(destination, SocketFlags.None);
}
