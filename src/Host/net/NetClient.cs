using System.Net;
using System.Net.Sockets;
using Engine.Loop;
using Engine.Scene;
using Engine.Services;
using Host.Shell;
using Lua;

namespace Host.Net;

/// <summary>
/// The game's TCP client for one connection key. Frames carry a big-endian length, on the main
/// connection a key-index byte, the ids and the encrypted payload. The per-frame step reads at most
/// one frame and hands it to the scripts; the state is reported to them on every change made on
/// the main thread. Only the connect completion runs elsewhere, and it writes nothing but the state.
/// </summary>
public sealed partial class NetClient : Component
{
    public const int MAIN_SOCKET_TYPE = 1;

    private const string ReceiveFromServer = "CMD_RECEIVE_FROM_SERVER";

    public static int messageHeadLen = FrameCodec.LengthFieldSize;

    public int socketKey;
    public string? host;
    public int port;

    /// <summary>Time in milliseconds of the last keep-alive request.</summary>
    public long m_lLastPingTime;

    /// <summary>Keep-alive interval in milliseconds; 0 switches it off.</summary>
    public int m_pingTimeount;

    private readonly byte[] _sendBuffer = new byte[FrameCodec.MaxBodyLength];
    private readonly FrameReceiver _receiver = new();
    private Socket? _socket;
    private SocketByteSource? _source;
    private AsyncCallback? _callBack;
    private int _state;
    private object? _boxedKey;

    /// <summary>Shared with the connect completion's thread, so read and written as one atomic value.</summary>
    public SocketState state => (SocketState)Volatile.Read(ref _state);

    /// <summary>The declared length of the body being awaited; 0 when a length field comes next.</summary>
    public int currentPackageLength => _receiver.CurrentPackageLength;

    private bool IsMain => socketKey == MAIN_SOCKET_TYPE;

    // The key is set after creation, so its box is made again if it changed.
    private object Key => _boxedKey is int boxed && boxed == socketKey ? _boxedKey : _boxedKey = socketKey;

    /// <summary>A client on a scene object of its own ("Socket" + key) that survives scene loads.</summary>
    public static NetClient NewInstance(int key, int pingTimeout)
    {
        var owner = new SceneObject("Socket" + key);
        SceneObject.KeepAcrossLoads(owner);
        var client = owner.AddComponent<NetClient>();
        client.m_pingTimeount = pingTimeout;
        return client;
    }

    /// <summary>Starts an asynchronous connect over IPv4 to the first IPv4 address of the host. A previous socket stays open.</summary>
    public void Connect(string _host, int _port)
    {
        host = _host;
        port = _port;
        if (IsMain)
        {
            // A new main connection starts under the default key; the server hands out its own at login.
            Utils.codeIdx = 0;
        }

        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = FrameCodec.MaxBodyLength };
        Volatile.Write(ref _socket, socket);
        _source = new SocketByteSource(socket);
        _receiver.Reset();
        try
        {
            var address = Array.Find(Dns.GetHostAddresses(_host), a => a.AddressFamily == AddressFamily.InterNetwork);
            if (address is null)
            {
                Log.Debug("解析域名或者IP地址失败  " + host + ":" + port);
                return;
            }

            _callBack = OnConnectCompleted;
            SetSocketState(SocketState.CONNECTING);
            socket.BeginConnect(address, _port, _callBack, socket);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("请检查网络");
            Post(ControllerCommand.CMD_CLIENT_LOST_CONNECT, Key);
        }
    }

    /// <summary>Shuts the socket down and reports <see cref="SocketState.CLOSE"/>; nothing at all without a socket.</summary>
    public void Close()
    {
        var socket = _socket;
        if (socket is null)
        {
            return;
        }

        try
        {
            if (socket.Connected)
            {
                socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (SocketException e)
        {
            Log.Warning(e.Message);
        }
        finally
        {
            socket.Close();
        }

        DropSocket();
        SetSocketState(SocketState.CLOSE);
    }

    public bool IsConnected() => state == SocketState.CONNECTED;

    /// <summary>Messages sent since the client was made, failed sends included (measurements tell the frames that handled a message by it).</summary>
    public long MessagesSent { get; private set; }

    /// <summary>Messages received and handed to the scripts since the client was made.</summary>
    public long MessagesReceived { get; private set; }

    /// <summary>Encrypts and sends one frame; a send failure is logged and the frame dropped.</summary>
    /// <exception cref="ArgumentException">The frame is larger than the send buffer.</exception>
    public void SendMessage(ushort modID, ushort funID, byte[] data)
    {
        MessagesSent++;
        var size = FrameCodec.WriteFrame(_sendBuffer, IsMain, Utils.codeIdx, modID, funID, Utils.EncryptBytes(data, IsMain));
        try
        {
            if (_socket is not { } socket)
            {
                throw new ObjectDisposedException(nameof(Socket));
            }

            socket.Send(_sendBuffer, 0, size, SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Warning("已断线，发送失败");
        }
    }

    /// <summary>Stores the state and, on the main thread, reports it; leaving <see cref="SocketState.CONNECTED"/> for <see cref="SocketState.CLOSE"/> closes the socket.</summary>
    public void SetSocketState(SocketState socketState)
    {
        var old = (SocketState)Interlocked.Exchange(ref _state, (int)socketState);
        if (socketState == SocketState.CLOSE && old == SocketState.CONNECTED)
        {
            Close();
        }

        if (LuaManager.Instance.isMainThread())
        {
            Post(ControllerCommand.CMD_SOCKET_STATE, Key, (int)state);
        }
    }

    /// <summary>Decodes the body now in the receive buffer and hands its message to the scripts.</summary>
    public void HandlerMessage(int nRecvSize)
    {
        MessagesReceived++;
        if (PacketDecoder.TryDecode(_receiver.Buffer.AsSpan(0, nRecvSize), IsMain, out var moduleId, out var functionId, out var payload))
        {
            Post(ReceiveFromServer, Key, BoxedIds.Of(moduleId), BoxedIds.Of(functionId), ByteBuffer.Wrap(payload));
        }
    }

    /// <summary>Asks the scripts for a keep-alive message once the interval has passed since the last request.</summary>
    public void Ping()
    {
        if (m_pingTimeount == 0)
        {
            return;
        }

        var now = (long)(Time.RealtimeSinceStartupAsDouble * 1000);
        if (now - m_lLastPingTime < m_pingTimeount)
        {
            return;
        }

        Post(ControllerCommand.SOCKET_PING, Key);
        m_lLastPingTime = now;
    }

    protected override void OnUpdate()
    {
        switch (state)
        {
            case SocketState.CLOSE:
                return;
            case SocketState.CONNECT_FAIL:
                SetSocketState(SocketState.CLOSE);
                _socket?.Close();
                DropSocket();
                return;
        }

        if (_socket is not { } socket)
        {
            return;
        }

        switch (state)
        {
            case SocketState.CONNECTING when socket.Connected:
                SetSocketState(SocketState.CONNECTED);
                break;
            case SocketState.CONNECTED:
                StepConnected(socket);
                break;
        }
    }

    private static void Post(params object?[] args) => LuaManager.Instance.SendNotification(args);

    // Socket.Connected only changes after a failed call; a readable socket with nothing to read has been closed by the peer.
    private static bool StillConnected(Socket socket) =>
        socket.Connected && !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);

    private void StepConnected(Socket socket)
    {
        if (!StillConnected(socket) || Application.InternetReachability == NetworkReachability.NotReachable)
        {
            SetSocketState(SocketState.CLOSE);
            return;
        }

        Ping();
        switch (ReceiveOneFrame())
        {
            case ReceiveResult.Frame:
                try
                {
                    HandlerMessage(_receiver.BodyLength);
                }
                catch (Exception e)
                {
                    Log.Warning("Handler Net Message Exception:" + e.Message);
                }

                break;
            case ReceiveResult.TooFewBytes or ReceiveResult.AwaitingBody when PeerEndOfStream.Reached(socket):
                // The rest of the frame can never arrive.
                SetSocketState(SocketState.CLOSE);
                break;
        }
    }

    private ReceiveResult ReceiveOneFrame()
    {
        try
        {
            var result = _receiver.Step(_source!);
            switch (result)
            {
                case ReceiveResult.TooFewBytes:
                    Log.Warning("[VT_Socket.onRecvPackage]Receive a buffer:Size < " + messageHeadLen);
                    break;
                case ReceiveResult.EmptyFrame:
                    Log.Warning("packageDataLength <= 0");
                    break;
                case ReceiveResult.Frame when _receiver.BodyLength != _receiver.DeclaredLength:
                    Log.Warning("nRecvSize != packageDataLength");
                    break;
            }

            return result;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            if (e is FrameLengthException { Length: <= 0 })
            {
                Log.Warning("packageDataLength <= 0");
            }

            Log.Warning("socket disconnected! ");
            SetSocketState(SocketState.CLOSE);
            return ReceiveResult.NoData;
        }
    }

    private void DropSocket()
    {
        Volatile.Write(ref _socket, null);
        _source = null;
    }

    // Runs on a worker thread of the socket layer, or at once on the caller's when the connect ends at once.
    private void OnConnectCompleted(IAsyncResult result)
    {
        var attempt = (Socket)result.AsyncState!;
        try
        {
            attempt.EndConnect(result);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // An unconnected socket is what tells the failure.
        }

        // A later attempt has its own completion; an abandoned one must not touch its state. The next
        // frame reports the failure as a close: a refusal that ends the connect at once, on the main
        // thread, must read the same to the scripts as one that ends on a worker thread.
        if (!attempt.Connected && ReferenceEquals(attempt, Volatile.Read(ref _socket)))
        {
            Interlocked.Exchange(ref _state, (int)SocketState.CONNECT_FAIL);
        }
    }
}
