using System.Net.Sockets;

namespace Host.Net;

/// <summary>
/// Tells whether the peer has ended its stream while bytes are still pending: the socket stays
/// readable then, so only the TCP state shows it. Known on Linux (the connection's close-wait
/// state); elsewhere never reported, and such a connection ends when a send fails.
/// </summary>
internal static class PeerEndOfStream
{
    private const int IpProtoTcp = 6;
    private const int TcpInfo = 11;
    private const byte TcpCloseWait = 8;

    public static bool Reached(Socket socket)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        // The first byte of the kernel's TCP information record is the connection state.
        Span<byte> state = stackalloc byte[1];
        try
        {
            return socket.GetRawSocketOption(IpProtoTcp, TcpInfo, state) == 1 && state[0] == TcpCloseWait;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
