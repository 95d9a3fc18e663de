namespace Host.Net;

/// <summary>The connection state of a <see cref="NetClient"/>, as the scripts see it.</summary>
public enum SocketState
{
    NONE = 0,
    CONNECTING = 1,
    CONNECTED = 2,
    CLOSE = 3,
    CONNECT_FAIL = 4,
}
