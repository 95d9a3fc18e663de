using Host.Net;
using HostTestSupport;

namespace Host.Tests.Net;

/// <summary>
/// Runs the shared MsgManager against a real local peer and checks which socket state commands
/// reach the script side. Clients are found by a number key, and connecting finishes only while
/// frames are stepped, so tests wait with StepUntil before they rely on a connection. In the
/// recorded commands the first number is the key and the second the state: 1 when connecting
/// starts, 2 once connected, 3 on closing.
/// </summary>
public sealed class MsgManagerTests : IDisposable
{
    private const string Loopback = "127.0.0.1";
    private readonly RecordingFacade _lua = new();
    private readonly TestPeer _peer = new();

    public void Dispose()
    {
        _peer.Dispose();
        _lua.Dispose();
    }

    [Fact]
    public void TryCreateNetTwiceWhileConnectingStartsASecondAttemptThenLeavesTheConnectedClientAlone()
    {
        var manager = MsgManager.instance;
        var first = manager.TryCreateNet(1, Loopback, _peer.Port, 0);
        var second = manager.TryCreateNet(1, Loopback, _peer.Port, 0);
        // The second call reuses the client but starts connecting again, which is why the same
        // command is recorded twice.
        Assert.Same(first, second);
        Assert.Equal(1, first.socketKey);
        Assert.Equal(["CMD_SOCKET_STATE 1 1", "CMD_SOCKET_STATE 1 1"], _lua.Received);

        _lua.StepUntil(first.IsConnected, "the client did not connect");
        _lua.Clear();
        // The different host, port and timeout must be ignored because the key is already
        // connected. The frames stepped next give an unwanted command time to appear.
        Assert.Same(first, manager.TryCreateNet(1, "elsewhere.invalid", 1, 5000));
        _lua.Run.StepFrames(2);
        Assert.Empty(_lua.Received);
        Assert.Equal((Loopback, _peer.Port, 0), (first.host, first.port, first.m_pingTimeount));
        Assert.True(manager.IsConnect(1));
    }

    [Fact]
    public void ConnectOnAConnectedKeyClosesItAndConnectsAgain()
    {
        var client = MsgManager.instance.TryCreateNet(2, Loopback, _peer.Port, 0);
        _lua.StepUntil(client.IsConnected, "the client did not connect");
        _lua.Clear();

        MsgManager.instance.Connect(2, Loopback, _peer.Port, 0);
        _lua.StepUntil(client.IsConnected, "the client did not connect again");
        // Connect closes the live connection first, so the script sees 3, then 1, then 2.
        Assert.Equal(["CMD_SOCKET_STATE 2 3", "CMD_SOCKET_STATE 2 1", "CMD_SOCKET_STATE 2 2"], _lua.Received);
    }

    [Fact]
    public void UnknownAndUnconnectedKeysDoNothing()
    {
        using var log = new LogCapture();
        var manager = MsgManager.instance;
        Assert.False(manager.IsConnect(7));
        Assert.Null(manager.GetNetClient(7));
        manager.CloseConnect(7);
        manager.SendMsg(7, 1, 1, new Lua.ByteBuffer([1]));

        var client = manager.TryCreateNet(1, Loopback, _peer.Port, 0);
        // The client exists but is still connecting, so sending and closing must both pass without
        // a log line, a state change or a byte to the peer.
        manager.SendMsg(1, 1, 1, new Lua.ByteBuffer([1, 2, 3]));
        manager.CloseConnect(1);
        Assert.Empty(log.Lines);
        Assert.Equal(SocketState.CONNECTING, client.state);
        Assert.False(_peer.AnythingArrives(100));

        // Unlike the calls above, Connect on a key that was never created logs an error, and it
        // must not create a client.
        manager.Connect(7, Loopback, 1, 0);
        Assert.Equal(["还未创建改socket:7"], log.Errors);
        Assert.Same(client, manager.GetNetClient(1));
    }

    [Fact]
    public void SendMsgSendsTheBuffersWholeStorage()
    {
        var client = MsgManager.instance.TryCreateNet(2, Loopback, _peer.Port, 0);
        _lua.StepUntil(client.IsConnected, "the client did not connect");
        // Only 4 of the 16 bytes are written, but the whole storage is sent, so the peer gets the
        // 5 in little-endian order and 12 zeros.
        var buffer = new Lua.ByteBuffer(16);
        buffer.WriteInt32(5);

        MsgManager.instance.SendMsg(2, 1, 2, buffer);
        var frame = _peer.Receive(FrameCodec.FrameSize(false, 16));
        // Frames of key 2 carry no key index, so the payload starts after 4 + 2 + 2 = 8 bytes.
        Assert.Equal([5, 0, 0, 0, .. new byte[12]], Utils.DecryptBytes(frame[8..], 0));
    }

    [Fact]
    public void ScriptsReachTheManagerAndItsClients()
    {
        // The script leaves client global, without local, because a later DoString call reads it
        // again.
        _lua.DoString($$"""
            local m = MsgManager.instance
            assert(m:IsConnect(1) == false and Utils.IsAvailable(0))
            assert(m.mainGSPort == 16971 and m.mainGSIP == "127.0.0.1" and m.secondGSIP == nil)
            m.secondGSPort = 4242
            client = m:TryCreateNet(1, "127.0.0.1", {{_peer.Port}}, 0)
            """);
        Assert.Equal(4242, MsgManager.instance.secondGSPort);
        // The script result arrives as an object, and true.Equals accepts only a boxed true, so
        // null or another type counts as not connected.
        _lua.StepUntil(() => true.Equals(_lua.DoString("return MsgManager.instance:IsConnect(1)")), "the script's client did not connect");

        _lua.DoString("MsgManager.instance:SendMsg(1, 3, 4, ByteBuffer.New('abc'))");
        var frame = _peer.Receive(FrameCodec.FrameSize(true, 3));
        Assert.True(FrameCodec.TryReadHeader(frame.AsSpan(4), true, out var header));
        Assert.Equal((3, 4), (header.ModuleId, header.FunctionId));
        // Frames of key 1 do carry the key index, which moves the payload to offset 9.
        Assert.Equal("abc"u8.ToArray(), Utils.DecryptBytes(frame[9..], 0));
        Assert.Equal(1L, _lua.DoString("return client.socketKey"));
    }
}
