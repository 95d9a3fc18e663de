/*
 * Drives the network client over real loopback TCP: TestPeer plays the server, and RecordingFacade
 * steps the runtime and records the events sent to scripts. A test usually opens a client through
 * Connected, sends bytes built by Frame or LengthField, steps frames until an event shows up, then
 * compares the recorded events, client state and log. Frames start with a four-byte big-endian
 * length that doesn't count itself, followed by the body. Key 1 is the main connection, whose body
 * starts with an extra key index byte. Socket delivery takes real time while the runtime moves
 * only when stepped, so waits go through StepUntil rather than a fixed number of frames.
 */
using System.Buffers.Binary;
using Host.Net;
using HostTestSupport;

namespace Host.Tests.Net;

public sealed class NetClientTests : IDisposable
{
    private const string Loopback = "127.0.0.1";
    private readonly RecordingFacade _lua = new();
    /// <summary>
    /// Listens on a port picked by the system, so a test can pass _peer.Port to the client at once;
    /// the connection is accepted when Socket is first read.
    /// </summary>
    private readonly TestPeer _peer = new();

    public void Dispose()
    {
        _peer.Dispose();
        _lua.Dispose();
    }

    [Fact]
    public void ALengthArrivingFramesBeforeItsBodyIsKeptAndTheMessageDeliveredOnce()
    {
        var client = Connected(key: 1);
        var payload = new byte[] { 1, 2, 3, 4 };
        // The body is 1 key index byte + 2 module + 2 function + 4 payload = 9 bytes, the value
        // expected in currentPackageLength below.
        var frame = Frame(withKeyIndex: true, 0, 7, 8, payload);

        // Sends the length field alone, so the client must remember it across frames until the
        // body comes.
        _peer.Send(frame.AsSpan(0, 4));
        _lua.StepUntil(() => client.currentPackageLength == 9, "the length was not read");
        // Real time and extra frames give the client a chance to forget the length or deliver too
        // early; the next two checks show it did neither.
        Thread.Sleep(20);
        _lua.Run.StepFrames(3);
        Assert.Equal(9, client.currentPackageLength);
        Assert.Empty(_lua.Named("CMD_RECEIVE_FROM_SERVER"));

        _peer.Send(frame.AsSpan(4));
        _lua.StepUntil(() => _lua.Named("CMD_RECEIVE_FROM_SERVER").Count > 0, "the message was not delivered");
        // Three more frames would expose a second delivery of the same message.
        _lua.Run.StepFrames(3);
        Assert.Equal(["CMD_RECEIVE_FROM_SERVER 1 7 8 buffer:01020304@0"], _lua.Named("CMD_RECEIVE_FROM_SERVER"));
        Assert.True(client.IsConnected());
    }

    [Fact]
    public void TwoFramesArrivingTogetherAreDeliveredInTwoFrames()
    {
        var client = Connected(key: 2);
        // Both frames go out in one send, so the client may find the second already waiting when
        // it handles the first.
        _peer.Send([.. Frame(false, 0, 1, 2, [10]), .. Frame(false, 0, 3, 4, [20, 21])]);

        _lua.StepUntil(() => _lua.Named("CMD_RECEIVE_FROM_SERVER").Count > 0, "nothing was delivered");
        Assert.Equal(["CMD_RECEIVE_FROM_SERVER 2 1 2 buffer:0a@0"], _lua.Named("CMD_RECEIVE_FROM_SERVER"));
        // Exactly one further step must bring the second message, because the client handles one
        // message per frame.
        _lua.Run.Step();
        Assert.Equal("CMD_RECEIVE_FROM_SERVER 2 3 4 buffer:1415@0", _lua.Named("CMD_RECEIVE_FROM_SERVER")[^1]);
        Assert.Equal(2, _lua.Named("CMD_RECEIVE_FROM_SERVER").Count);
        Assert.Equal((2, 0), (client.MessagesReceived, client.MessagesSent));
    }

    // The same 9-byte body: key index, module, function and 4 payload bytes on the main connection;
    // on any other connection the first byte belongs to the module id and the payload is 5 bytes.
    [Theory]
    [InlineData(1, 0x0102, 0x0304, 4)]
    [InlineData(2, 0x0001, 0x0203, 5)]
    public void TheKeyIndexByteExistsOnlyOnTheMainConnection(int key, int module, int function, int payloadLength)
    {
        Connected(key);
        var cipherText = new byte[] { 0x04, 0x50, 0x60, 0x70, 0x80 };
        // The fifth byte, 4, is read in two ways: as the low byte of function 0x0304 on the main
        // connection, and as the first cipher byte on another, where the payload is 04 50 60 70
        // 80.
        byte[] body = [0, 1, 2, 3, 4, .. cipherText[^4..]];
        // Takes the last 4 or 5 body bytes and decrypts them with key index 0, so the expected
        // text comes from the same bytes the client should treat as payload.
        var plain = Utils.DecryptBytes(body[^payloadLength..], 0);

        _peer.Send([.. LengthField(body.Length), .. body]);

        _lua.StepUntil(() => _lua.Named("CMD_RECEIVE_FROM_SERVER").Count > 0, "nothing was delivered");
        Assert.Equal($"CMD_RECEIVE_FROM_SERVER {key} {module} {function} buffer:{Convert.ToHexStringLower(plain)}@0", _lua.Named("CMD_RECEIVE_FROM_SERVER")[0]);
    }

    [Fact]
    public void AFrameWithAnUnknownKeyIndexIsDroppedAndTheConnectionStays()
    {
        Connected(key: 1);
        using var log = new LogCapture();
        // Index 5 was never handed out. The good frame behind it shows that the bad one was
        // consumed whole and the stream is still aligned on a frame boundary.
        _peer.Send([.. Frame(true, 5, 1, 1, [9]), .. Frame(true, 0, 2, 2, [8])]);

        _lua.StepUntil(() => _lua.Named("CMD_RECEIVE_FROM_SERVER").Count > 0, "the good frame was not delivered");
        Assert.Equal(["CMD_RECEIVE_FROM_SERVER 1 2 2 buffer:08@0"], _lua.Named("CMD_RECEIVE_FROM_SERVER"));
        Assert.Contains("非法加密索引5", log.Errors);
    }

    [Fact]
    public void AScriptErrorWhileHandlingAFrameIsLoggedAndTheConnectionStays()
    {
        var client = Connected(key: 2);
        using var log = new LogCapture();
        // The frame with function 99 makes the script handler fail with "script broke"; the one
        // after it proves that the error doesn't stop the receive loop.
        _peer.Send([.. Frame(false, 0, 1, 99, [1]), .. Frame(false, 0, 1, 2, [2])]);

        _lua.StepUntil(() => _lua.Named("CMD_RECEIVE_FROM_SERVER").Count > 0, "the next frame was not delivered");
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Handler Net Message Exception:", StringComparison.Ordinal) && l.Text.Contains("script broke"));
        Assert.True(client.IsConnected());
    }

    /// <summary>
    /// Negative lengths are warned about and close the connection. Zero gets the same warning but
    /// is skipped. 0xA0001, one above 0xA0000, closes without that warning.
    /// </summary>
    [Theory]
    [InlineData(-1, true, true)]
    [InlineData(int.MinValue, true, true)]
    [InlineData(0xA0001, false, true)]
    [InlineData(0, true, false)]
    public void LengthsOutsideTheReceiveBufferCloseTheConnection(int length, bool warnsOfLength, bool closes)
    {
        var client = Connected(key: 1);
        using var log = new LogCapture();
        // A valid frame follows the length under test, so a client that stays open has something
        // to deliver: one message for length 0, none for the others.
        _peer.Send([.. LengthField(length), .. Frame(true, 0, 1, 2, [3])]);

        // Either outcome ends the wait, which lets one test body serve both the closing and the
        // surviving cases.
        _lua.StepUntil(() => !client.IsConnected() || _lua.Named("CMD_RECEIVE_FROM_SERVER").Count > 0, "the frame after the length was not reached");
        var warnings = log.Lines.Select(l => l.Text).ToList();
        Assert.Equal(warnsOfLength, warnings.Contains("packageDataLength <= 0"));
        Assert.Equal(closes, warnings.Contains("socket disconnected! "));
        Assert.Equal(closes ? SocketState.CLOSE : SocketState.CONNECTED, client.state);
        Assert.Equal(closes ? 0 : 1, _lua.Named("CMD_RECEIVE_FROM_SERVER").Count);
        // A close found while receiving reports state 3 twice, unlike a direct call to Close,
        // which reports it once.
        Assert.Equal(closes ? ["CMD_SOCKET_STATE 1 3", "CMD_SOCKET_STATE 1 3"] : [], _lua.Named("CMD_SOCKET_STATE"));
    }

    [Fact]
    public void APeerThatDisconnectsMidFrameClosesTheClientWithoutAMessage()
    {
        var client = Connected(key: 1);
        // The frame is 4 + 5 + 40 = 49 bytes. The 20 sent below hold the length and 16 of the 45
        // body bytes.
        var frame = Frame(true, 0, 1, 2, new byte[40]);
        _peer.Send(frame.AsSpan(0, 20));
        // Waiting for the length makes sure the client is in the middle of a body when the peer
        // goes away.
        _lua.StepUntil(() => client.currentPackageLength > 0, "the length was not read");
        _peer.Disconnect();

        _lua.StepUntil(() => client.state == SocketState.CLOSE, "the client did not close");
        Assert.Empty(_lua.Named("CMD_RECEIVE_FROM_SERVER"));
        Assert.Equal(["CMD_SOCKET_STATE 1 3", "CMD_SOCKET_STATE 1 3"], _lua.Named("CMD_SOCKET_STATE"));
    }

    [Fact]
    public void ARefusedConnectionShowsConnectingThenClose()
    {
        using var refusing = new RefusingPort();
        var client = MsgManager.instance.TryCreateNet(3, Loopback, refusing.Port, 0);

        _lua.StepUntil(() => client.state == SocketState.CLOSE, "the attempt did not end");
        // Extra frames would reveal a repeated close event; a refused attempt reports state 3 only
        // once.
        _lua.Run.StepFrames(2);
        Assert.Equal(["CMD_SOCKET_STATE 3 1", "CMD_SOCKET_STATE 3 3"], _lua.Named("CMD_SOCKET_STATE"));
        Assert.Equal("Socket3", client.SceneObject.Name);
    }

    [Fact]
    public void AHostThatDoesNotResolveReportsALostConnectAndKeepsTheState()
    {
        using var log = new LogCapture();
        // Name resolution fails inside this call, so the state and the event can be checked
        // without stepping a frame.
        var client = MsgManager.instance.TryCreateNet(2, "no-such-host.invalid", 1, 0);

        Assert.Equal(SocketState.NONE, client.state);
        Assert.Contains("请检查网络", log.Lines.Select(l => l.Text));
        Assert.Equal(["CMD_CLIENT_LOST_CONNECT 2"], _lua.Received);
    }

    [Fact]
    public void OnlyIPv4AddressesAreUsed()
    {
        using var log = new LogCapture();
        // An IPv6 literal is logged as an address that can't be resolved. Unlike the unknown host
        // name, it sends no event to the scripts.
        var ipv6Only = MsgManager.instance.TryCreateNet(2, "::1", _peer.Port, 0);
        Assert.Contains($"解析域名或者IP地址失败  ::1:{_peer.Port}", log.Lines.Select(l => l.Text));
        Assert.Equal(SocketState.NONE, ipv6Only.state);
        Assert.Empty(_lua.Received);

        var byName = MsgManager.instance.TryCreateNet(3, "localhost", _peer.Port, 0);
        // Reading Socket waits up to 5 seconds for the connection, which proves that the name led
        // to the peer's IPv4 listener.
        _ = _peer.Socket;
        _lua.StepUntil(byName.IsConnected, "the client did not connect by name");
    }

    [Fact]
    public void LosingTheNetworkClosesTheConnection()
    {
        var client = Connected(key: 2);
        // Only the reported reachability changes; the TCP connection itself is still healthy, so
        // the close must come from the client's own check in the next frame.
        _lua.Run.Runtime.Application.ReachabilityOverride = Engine.Services.NetworkReachability.NotReachable;
        _lua.Run.Step();

        Assert.Equal(SocketState.CLOSE, client.state);
        Assert.Equal(["CMD_SOCKET_STATE 2 3", "CMD_SOCKET_STATE 2 3"], _lua.Received);
        // A receive of 0 bytes means that the client really shut its end, not just changed its
        // state.
        Assert.Equal(0, _peer.Socket.Receive(new byte[1]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5000)]
    public void KeepAliveRequestsComeOnTheFirstConnectedFrameThenAtLeastTheIntervalApart(int interval)
    {
        // Puts the runtime clock 6 seconds on before the client exists, which is more than the
        // 5000 ms interval.
        _lua.Run.Step(6f);
        var client = MsgManager.instance.TryCreateNet(2, Loopback, _peer.Port, interval);
        _ = _peer.Socket;
        var pingTimes = new List<double>();
        var connectedAt = -1.0;
        // After connecting, the loop covers 16 seconds of runtime clock in 64 steps of 0.25; the
        // limit of 400 frames ends the test if no connection comes.
        for (var frame = 0; frame < 400 && (connectedAt < 0 || Engine.Loop.Time.RealtimeSinceStartupAsDouble < connectedAt + 16); frame++)
        {
            var before = _lua.Named("SOCKET_PING").Count;
            _lua.Run.Step(0.25f);
            if (connectedAt < 0 && client.IsConnected())
            {
                connectedAt = Engine.Loop.Time.RealtimeSinceStartupAsDouble;
            }

            if (_lua.Named("SOCKET_PING").Count > before)
            {
                pingTimes.Add(Engine.Loop.Time.RealtimeSinceStartupAsDouble);
            }

            if (connectedAt < 0)
            {
                // The TCP handshake needs real time, which stepping the clock doesn't give it.
                // Once connected, no sleep is needed.
                Thread.Sleep(2);
            }
        }

        Assert.True(connectedAt >= 0, "the client did not connect");
        if (interval == 0)
        {
            Assert.Empty(pingTimes);
            return;
        }

        // The frame that saw the connection ran no step in the connected state; the next one pings.
        Assert.Equal(connectedAt + 0.25, pingTimes[0], 3);
        // With the first ping at 0.25 s and gaps of 5 to 5.25 s, the fourth falls between 15.25
        // and 16 s, and a fifth would be past the end of the loop.
        Assert.Equal(4, pingTimes.Count);
        Assert.All(pingTimes.Zip(pingTimes.Skip(1)), p => Assert.True(p.Second - p.First >= interval / 1000.0));
        Assert.All(_lua.Named("SOCKET_PING"), p => Assert.Equal("SOCKET_PING 2", p));
    }

    [Theory]
    [InlineData(1, 19)]
    [InlineData(2, 18)]
    public void AnOutgoingTenBytePayloadMakesAFrameOfTheWireSize(int key, int frameSize)
    {
        var client = Connected(key);
        var payload = Enumerable.Range(1, 10).Select(i => (byte)i).ToArray();
        MsgManager.instance.SendMsg(key, 0x0102, 0x0304, new Lua.ByteBuffer(payload));

        // No frame is stepped after SendMsg, so the bytes must leave without help from the runtime
        // loop.
        var frame = _peer.Receive(frameSize);
        // The length leaves out its own 4 bytes: 19 gives 15, which is 1 + 2 + 2 + 10, and 18
        // gives 14 without the key index.
        Assert.Equal(frameSize - 4, BinaryPrimitives.ReadInt32BigEndian(frame));
        Assert.True(FrameCodec.TryReadHeader(frame.AsSpan(4), key == 1, out var header));
        Assert.Equal((0, 0x0102, 0x0304), (header.KeyIndex, header.ModuleId, header.FunctionId));
        Assert.Equal(payload, Utils.DecryptBytes(header.Payload(frame.AsSpan(4)).ToArray(), 0));
        Assert.False(_peer.AnythingArrives(50));
        Assert.Equal((0, 1), (client.MessagesReceived, client.MessagesSent));
    }

    [Fact]
    public void ANewMainConnectionSpeaksTheDefaultKeyUntilTheServerHandsOutItsOwn()
    {
        // Leaves a server key in the static Utils state before connecting. The new main connection
        // must go back to index 0, or the server couldn't read its first message.
        Utils.SetServerCode(3, "0123456789abcdef");
        Connected(key: NetClient.MAIN_SOCKET_TYPE);
        byte[] payload = [7, 8, 9];
        MsgManager.instance.SendMsg(NetClient.MAIN_SOCKET_TYPE, 1, 2, new Lua.ByteBuffer(payload));

        var frame = _peer.Receive(FrameCodec.FrameSize(withKeyIndex: true, payload.Length));
        Assert.True(FrameCodec.TryReadHeader(frame.AsSpan(4), withKeyIndex: true, out var header));
        Assert.Equal(0, header.KeyIndex);
        Assert.Equal(payload, Utils.DecryptBytes(header.Payload(frame.AsSpan(4)).ToArray(), 0));
    }

    [Fact]
    public void ADirectCloseReportsCloseOnceAndAClientWithoutSocketNothing()
    {
        var client = Connected(key: 1);
        _lua.Clear();
        client.Close();
        Assert.Equal(["CMD_SOCKET_STATE 1 3"], _lua.Received);

        _lua.Clear();
        using var log = new LogCapture();
        // The socket is already gone here, and the next client never had one; neither call may
        // report a state.
        client.Close();
        NetClient.NewInstance(5, 0).Close();
        Assert.Empty(_lua.Received);
        Assert.Equal(0, _peer.Socket.Receive(new byte[1]));

        client.SendMessage(1, 2, [3]);
        // The log was opened before the repeated closes, so an exact match also shows that those
        // logged nothing.
        Assert.Equal(["已断线，发送失败"], log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Opens a client and returns it connected, after checking that it reported connecting (1) and
    /// then connected (2). The recorded events are cleared, so a test sees only what happens
    /// afterwards.
    /// </summary>
    private NetClient Connected(int key)
    {
        var client = MsgManager.instance.TryCreateNet(key, Loopback, _peer.Port, 0);
        _ = _peer.Socket;
        _lua.StepUntil(client.IsConnected, "the client did not connect");
        Assert.Equal([$"CMD_SOCKET_STATE {key} 1", $"CMD_SOCKET_STATE {key} 2"], _lua.Named("CMD_SOCKET_STATE"));
        _lua.Clear();
        return client;
    }

    /// <summary>
    /// Builds a whole frame as the server would send it. The payload is encrypted with the default
    /// key whatever keyIndex says, and cipher text is as long as the plain text, so the size can be
    /// taken from the payload.
    /// </summary>
    private static byte[] Frame(bool withKeyIndex, byte keyIndex, ushort module, ushort function, byte[] payload)
    {
        var frame = new byte[FrameCodec.FrameSize(withKeyIndex, payload.Length)];
        FrameCodec.WriteFrame(frame, withKeyIndex, keyIndex, module, function, Utils.EncryptBytes(payload, isMain: false));
        return frame;
    }

    /// <summary>
    /// Writes a bare length field without checking it, so tests can send negative or oversized
    /// values.
    /// </summary>
    private static byte[] LengthField(int length)
    {
        var field = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(field, length);
        return field;
    }
}
