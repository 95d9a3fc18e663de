/*
 * Logs in and pings over a real socket, using the host's framing, decoding and cipher code in
 * place of the test client. Send encrypts and frames a request, WaitForFrameAsync steps the
 * receiver until a whole frame is in, and ReceiveAsync decodes it and checks its ids. The key
 * index and keys live in static Utils state, so the login reply must be read and its key installed
 * before the ping is sent.
 */
using System.Net.Sockets;
using DevStack.GameServer;
using Engine.Services;
using Host.Net;

namespace DevStack.Tests.GameServer;

/// <summary>The host's own receive and send pieces, with the process-wide cipher, against the server.</summary>
public sealed class HostClientPathTests : IDisposable
{
    /// <summary>
    /// The key index is static and may be left over from another test; the login has to go out
    /// under index 0, so it is reset before and after.
    /// </summary>
    public HostClientPathTests()
    {
        Log.WriteToConsole = false;
        Utils.codeIdx = 0;
    }

    public void Dispose() => Utils.codeIdx = 0;

    [Fact]
    public async Task LoginInstallsTheServerKeyAndTheNextReplyDecryptsWithIt()
    {
        await using var server = new SampleGameServer();
        server.Start();
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = FrameCodec.MaxBodyLength };
        await socket.ConnectAsync(server.EndPoint);
        var source = new SocketByteSource(socket);
        var receiver = new FrameReceiver();
        var sendBuffer = new byte[FrameCodec.MaxBodyLength];

        Send(socket, sendBuffer, MessageIds.LoginModule, MessageIds.Login, TestGameClient.Build(w => KProtoBuf.WriteString(w, "host-path", 0)));
        using (var login = new BinaryReader(new MemoryStream(await ReceiveAsync(receiver, source, MessageIds.LoginModule, MessageIds.Login))))
        {
            Assert.Equal(ResultCodes.Ok, login.ReadInt32());
            // The account id is not checked, but it has to be read to bring the reader to the key
            // index and the key behind it.
            KProtoBuf.ReadString(login, 0);
            var keyIndex = login.ReadByte();
            Utils.SetServerCode(keyIndex, KProtoBuf.ReadString(login, 0));
        }

        Send(socket, sendBuffer, MessageIds.SystemModule, MessageIds.Ping, TestGameClient.Build(w => w.Write(77L)));
        // The 16 bytes after the header are the pong's payload: the echoed 8-byte number and 8
        // bytes more. ToInt64 below reads only the first 8.
        Assert.Equal(FrameCodec.HeaderSize(true) + 16, await WaitForFrameAsync(receiver, source));
        Assert.Equal(Utils.codeIdx, receiver.Body[0]);
        Assert.True(PacketDecoder.TryDecode(receiver.Body, isMain: true, out _, out _, out var pong));
        Assert.Equal(77L, BitConverter.ToInt64(pong));
    }

    /// <summary>
    /// The index written in the header and the key used by EncryptBytes both come from Utils, so
    /// they change together once the server's key is installed. The buffer is shared between calls
    /// and only its first size bytes are sent.
    /// </summary>
    private static void Send(Socket socket, byte[] buffer, ushort moduleId, ushort functionId, byte[] payload)
    {
        var size = FrameCodec.WriteFrame(buffer, withKeyIndex: true, Utils.codeIdx, moduleId, functionId, Utils.EncryptBytes(payload, isMain: true));
        socket.Send(buffer.AsSpan(0, size));
    }

    private static async Task<byte[]> ReceiveAsync(FrameReceiver receiver, IByteSource source, ushort moduleId, ushort functionId)
    {
        await WaitForFrameAsync(receiver, source);
        Assert.True(PacketDecoder.TryDecode(receiver.Body, isMain: true, out var module, out var function, out var payload));
        Assert.Equal((moduleId, functionId), (module, function));
        return payload;
    }

    // Steps the receiver as a frame loop would, until it delivers a frame.
    private static async Task<int> WaitForFrameAsync(FrameReceiver receiver, IByteSource source)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Any result other than Frame just leads to another step, so a connection that closes
        // without throwing shows up as the five-second time-out.
        while (receiver.Step(source) != ReceiveResult.Frame)
        {
            Assert.True(DateTime.UtcNow < deadline, "no frame arrived");
            await Task.Delay(2);
        }

        return receiver.BodyLength;
    }
}
