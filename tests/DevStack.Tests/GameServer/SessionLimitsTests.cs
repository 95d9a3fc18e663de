/*
 * Puts load and delay on the sample server and checks that it drops the clients causing them while
 * it keeps serving the others. Each test starts its own server with the one limit it examines:
 * connection cap, frame time-out or send queue; the stalled-frame test uses the defaults and
 * measures memory. Raw sockets and hand-built frames produce the partial input. The server reacts
 * on its own time, so WaitUntilAsync polls its client count before a test goes on.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using DevStack.GameServer;
using Engine.Services;
using Host.Net;

namespace DevStack.Tests.GameServer;

/// <summary>What a flood of connections or of half-sent frames may cost the server.</summary>
public sealed class SessionLimitsTests
{
    public SessionLimitsTests() => Log.WriteToConsole = false;

    [Fact]
    public async Task StalledLargeFramesCostWhatArrivedAndNothingOnceClosed()
    {
        const int Stalled = 200;
        await using var server = new SampleGameServer();
        server.Start();
        using var probe = await TestGameClient.ConnectAsync(server);
        // One full exchange before the baselines keeps the one-time costs of the first connection
        // out of the measurement.
        await probe.PingAsync(1);
        var liveBefore = GC.GetTotalMemory(forceFullCollection: true);
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        // Each declares the largest body and sends its header and 100 bytes of it, then stalls.
        var attack = new List<Socket>();
        try
        {
            for (var i = 0; i < Stalled; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                attack.Add(socket);
                await socket.ConnectAsync(server.EndPoint);
                await socket.SendAsync(StalledFrameStart(100));
            }

            // The one extra client is the probe. Until all are counted, the figures would not
            // cover every stalled frame.
            await WaitUntilAsync(() => server.ClientCount == Stalled + 1);
            await probe.PingAsync(2);
            // Gives the server time to read the bytes already sent, so that any buffer it takes
            // for them is in the figure.
            await Task.Delay(300);
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            // The limit comes to 100,000 bytes for each of the 200 connections, though only 104
            // were sent on each. The counter covers the whole process, so the test's own sockets
            // are included.
            Assert.True(allocated < 20_000_000, $"{Stalled} stalled frames allocated {allocated:N0} bytes");
        }
        finally
        {
            foreach (var socket in attack)
            {
                socket.Dispose();
            }
        }

        await WaitUntilAsync(() => server.ClientCount == 1);
        // Live memory is compared after a forced collection, and only once the server has let the
        // clients go, so garbage does not count as held.
        var retained = GC.GetTotalMemory(forceFullCollection: true) - liveBefore;
        Assert.True(retained < 10_000_000, $"{retained:N0} bytes still held after the stalled clients left");
        await probe.PingAsync(3);
    }

    [Fact]
    public async Task ConnectionsBeyondTheCapAreClosedAndTheServerTakesNewOnesOnceBelowIt()
    {
        await using var server = new SampleGameServer(new GameServerOptions { MaxConnections = 3 });
        server.Start();
        var clients = new List<TestGameClient>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                clients.Add(await TestGameClient.ConnectAsync(server));
                // Waiting for each login makes sure the client has been admitted before the next
                // one connects.
                await clients[i].LoginAsync($"capped-{i}");
            }

            using (var refused = await TestGameClient.ConnectAsync(server))
            {
                // The connect itself succeeds even above the cap; the refusal shows only as a
                // close by the server.
                Assert.True(await refused.IsClosedByServerAsync());
            }

            Assert.Equal((3, 1L), (server.ClientCount, server.RefusedCount));
            await clients[0].PingAsync(1);

            clients[0].Dispose();
            // The place is free only once the server has noticed the disconnect. Connecting
            // earlier could be refused and would raise RefusedCount.
            await WaitUntilAsync(() => server.ClientCount == 2);
            using var admitted = await TestGameClient.ConnectAsync(server);
            await admitted.LoginAsync("capped-late");
            await admitted.PingAsync(2);
            Assert.Equal(1L, server.RefusedCount);
        }
        finally
        {
            // The first client may already be disposed by the test body, so TestGameClient has to
            // accept a second Dispose.
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>
    /// The flag says whether the server must drop the client. Each name needs a case in the switch
    /// below, or no part of a frame is sent.
    /// </summary>
    public static TheoryData<string, bool> SlowFrames => new()
    {
        { "stalled mid-body", true },
        { "trickling a byte at a time", true },
        { "slow but within the frame time-out", false },
    };

    [Theory]
    [MemberData(nameof(SlowFrames))]
    public async Task AFrameMustArriveWithinTheFrameTimeOut(string kind, bool dropped)
    {
        // The theory's delays are chosen around these 600 ms: 60 ms a byte passes them after about
        // ten bytes, while two pauses of 150 ms stay at half. Change them together.
        await using var server = new SampleGameServer(new GameServerOptions { FrameTimeout = TimeSpan.FromMilliseconds(600) });
        server.Start();
        using var idle = await TestGameClient.ConnectAsync(server);
        using var slow = await TestGameClient.ConnectAsync(server);
        var ping = Frame(MessageIds.SystemModule, MessageIds.Ping, TestGameClient.Build(w => w.Write(5L)));

        switch (kind)
        {
            case "stalled mid-body":
                await slow.SendRawAsync(ping[..10]);
                break;
            case "trickling a byte at a time":
                // Each byte comes well within the time-out, the whole frame does not; the server
                // closes the connection before the last one.
                try
                {
                    for (var i = 0; i < ping.Length; i++)
                    {
                        await slow.SendRawAsync(ping[i..(i + 1)]);
                        await Task.Delay(60);
                    }
                }
                catch (IOException)
                {
                }

                break;
            case "slow but within the frame time-out":
                // Three bytes end inside the four-byte length field, so the server also has to put
                // the length together from two reads.
                await slow.SendRawAsync(ping[..3]);
                await Task.Delay(150);
                await slow.SendRawAsync(ping[3..10]);
                await Task.Delay(150);
                await slow.SendRawAsync(ping[10..]);
                break;
        }

        if (dropped)
        {
            Assert.True(await slow.IsClosedByServerAsync());
        }
        else
        {
            var pong = await slow.ReceiveAsync(MessageIds.SystemModule, MessageIds.Ping);
            Assert.Equal(5L, pong.Reader().ReadInt64());
        }

        // A client between frames is under the idle time-out only.
        await Task.Delay(700);
        // The 700 ms wait is longer than the frame time-out, so this client would be gone if that
        // limit also ran between frames.
        await idle.PingAsync(9);
    }

    [Fact]
    public async Task AClientThatStopsReadingIsDroppedAndTheOthersGetEverything()
    {
        await using var server = new SampleGameServer(new GameServerOptions { SendQueueLimit = 64 });
        server.Start();
        using var talker = await TestGameClient.ConnectAsync(server);
        // A small receive buffer and no reads after entering the game make the server's sends to
        // this client back up sooner, until its queue passes the limit of 64.
        using var stalled = await TestGameClient.ConnectAsync(server, receiveBufferSize: 4096);
        await talker.LoginAsync("talker");
        await stalled.LoginAsync("stalled");
        await talker.EnterWithNewRoleAsync("Talker");
        await stalled.EnterWithNewRoleAsync("Stalled");

        // Enough chat to fill the stalled client's socket buffers many times over; the talker reads all of it.
        const int Lines = 12_000;
        var text = new string('x', 500);
        // The talker gets every line back, so it has to read while it sends; otherwise its own
        // queue would fill up and it could be dropped as well.
        var reading = Task.Run(async () =>
        {
            for (var i = 0; i < Lines; i++)
            {
                await talker.ReceiveAsync(MessageIds.ChatModule, MessageIds.ChatMessage);
            }
        });
        // 12,000 lines of 500 characters are about 6 MB of text for each player.
        for (var i = 0; i < Lines; i++)
        {
            await talker.SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, text, 0));
        }

        // Awaited first, so that a failed read is reported as such and not as a wrong client
        // count.
        await reading;
        await WaitUntilAsync(() => server.ClientCount == 1);
        await talker.PingAsync(3);
    }

    /// <summary>
    /// Builds the start of a frame that declares the largest body. bodyBytes counts everything
    /// after the length field, key index and ids included; bytes that are not set stay zero, so the
    /// key index is 0.
    /// </summary>
    private static byte[] StalledFrameStart(int bodyBytes)
    {
        var bytes = new byte[FrameCodec.LengthFieldSize + bodyBytes];
        BinaryPrimitives.WriteInt32BigEndian(bytes, FrameCodec.MaxBodyLength);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(FrameCodec.LengthFieldSize + 1), MessageIds.LoginModule);
        return bytes;
    }

    /// <summary>
    /// Builds a complete frame under key index 0, which goes with the default key, so a client can
    /// send it in pieces before any login.
    /// </summary>
    private static byte[] Frame(ushort moduleId, ushort functionId, byte[] payload)
    {
        using var cipher = Cfb8Cipher.FromKeyText(NetSettings.DefaultKey);
        var frame = new byte[FrameCodec.FrameSize(true, payload.Length)];
        FrameCodec.WriteFrame(frame, true, 0, moduleId, functionId, cipher.Encrypt(payload));
        return frame;
    }

    /// <summary>
    /// The condition is checked before the deadline, so one that already holds passes at once;
    /// otherwise it is tried every 10 ms for up to ten seconds.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the server did not get there in time");
            await Task.Delay(10);
        }
    }
}
