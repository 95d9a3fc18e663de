/*
 * Exercises the sample game server over loopback connections: login and keys, roles, chat,
 * framing, idle time-outs, bad input and the token check. Each test gets a fresh server from
 * InitializeAsync, and those that need other options or another validator start their own.
 * TestGameClient does the sending and receiving, and a reply's fields are read in wire order. Many
 * tests end with a ping, which shows that the connection is still served after what came before.
 */
using System.Buffers.Binary;
using System.Net;
using DevStack.GameServer;
using Engine.Services;
using Host.Net;
using Microsoft.Extensions.Time.Testing;

namespace DevStack.Tests.GameServer;

public sealed class SampleGameServerTests : IAsyncLifetime
{
    private SampleGameServer _server = null!;

    public Task InitializeAsync()
    {
        Log.WriteToConsole = false;
        // Index 7 differs from the default index 0, so a message's key index tells which of the
        // two keys it was sent under.
        _server = new SampleGameServer(new GameServerOptions { ServerKey = "server-key-16-ch", ServerKeyIndex = 7 });
        _server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task LoginHandsOutTheServerKeyAndLaterRepliesUseIt()
    {
        // Port is not set in the options, so the system picks a free one and the test reads it
        // back from the server.
        Assert.Equal(IPAddress.Loopback, _server.EndPoint.Address);
        Assert.NotEqual(0, _server.Port);
        using var client = await TestGameClient.ConnectAsync(_server);
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        await client.SendAsync(MessageIds.LoginModule, MessageIds.Login, w => KProtoBuf.WriteString(w, "token-a", 0));
        var reply = await client.ReceiveAsync(MessageIds.LoginModule, MessageIds.Login);
        // The login reply has to come under the default key, because it carries the server key
        // that the client does not have yet.
        Assert.Equal(0, reply.KeyIndex);
        using (var login = reply.Reader())
        {
            Assert.Equal(ResultCodes.Ok, login.ReadInt32());
            Assert.StartsWith("dev-", KProtoBuf.ReadString(login, 0));
            Assert.Equal(7, login.ReadByte());
            Assert.Equal("server-key-16-ch", KProtoBuf.ReadString(login, 0));
            // The server's clock is read in milliseconds, so the range allows one minute from the
            // moment before the login.
            Assert.InRange(login.ReadInt64(), before, before + 60_000);
        }

        using var again = await TestGameClient.ConnectAsync(_server);
        await again.LoginAsync("token-b");
        await again.SendAsync(MessageIds.SystemModule, MessageIds.ServerTime, []);
        var time = await again.ReceiveAsync(MessageIds.SystemModule, MessageIds.ServerTime);
        // LoginAsync has taken over the server key, so this request and its reply both go under
        // index 7.
        Assert.Equal(7, time.KeyIndex);
        Assert.InRange(time.Reader().ReadInt64(), before, before + 60_000);
    }

    [Fact]
    public async Task RolesAreCreatedListedAndEnteredPerAccount()
    {
        using var first = await TestGameClient.ConnectAsync(_server);
        await first.LoginAsync("token-a");
        var roleId = await first.EnterWithNewRoleAsync("Knight");

        await first.SendAsync(MessageIds.LoginModule, MessageIds.RoleList, []);
        using (var list = (await first.ReceiveAsync(MessageIds.LoginModule, MessageIds.RoleList)).Reader())
        {
            Assert.Equal(1, list.ReadInt32());
            Assert.Equal(roleId, list.ReadInt64());
            Assert.Equal("Knight", KProtoBuf.ReadString(list, 0));
            Assert.Equal((1, 1), (list.ReadInt32(), list.ReadInt32()));
        }

        // The same token is the same account; another account cannot take the name or enter the role.
        using var sameAccount = await TestGameClient.ConnectAsync(_server);
        await sameAccount.LoginAsync("token-a");
        await sameAccount.SendAsync(MessageIds.LoginModule, MessageIds.RoleList, []);
        // The role made over the first connection is listed here while that connection is still
        // open, so roles belong to the account and not to the connection.
        Assert.Equal(1, (await sameAccount.ReceiveAsync(MessageIds.LoginModule, MessageIds.RoleList)).Reader().ReadInt32());

        using var other = await TestGameClient.ConnectAsync(_server);
        await other.LoginAsync("token-b");
        // "knight" clashes with "Knight", so names are compared without regard to case. Blank
        // names, job 9 and a name holding the invisible direction override U+202E all give
        // InvalidName. The last row shows that the refusals leave the account able to create a
        // role, and that names outside ASCII are accepted.
        foreach (var (name, job, expected) in new[] { ("knight", 1, ResultCodes.NameTaken), ("  ", 1, ResultCodes.InvalidName), ("Mage", 9, ResultCodes.InvalidName), ("Ma\u202Ege", 1, ResultCodes.InvalidName), ("角色名", 2, ResultCodes.Ok) })
        {
            await other.SendAsync(MessageIds.LoginModule, MessageIds.CreateRole, w =>
            {
                KProtoBuf.WriteString(w, name, 0);
                w.Write(job);
            });
            Assert.Equal(expected, (await other.ReceiveAsync(MessageIds.LoginModule, MessageIds.CreateRole)).Reader().ReadInt32());
        }

        await other.SendAsync(MessageIds.LoginModule, MessageIds.EnterGame, w => w.Write(roleId));
        // Another account's role is answered as unknown, the same code as the name gives for a
        // role that does not exist.
        Assert.Equal(ResultCodes.UnknownRole, (await other.ReceiveAsync(MessageIds.LoginModule, MessageIds.EnterGame)).Reader().ReadInt32());
    }

    [Fact]
    public async Task RequestsBeforeLoginOrRoleGetAnErrorAndTheConnectionStays()
    {
        using var client = await TestGameClient.ConnectAsync(_server);
        await client.SendAsync(MessageIds.LoginModule, MessageIds.RoleList, []);
        // ReceiveAsync without ids takes whatever message comes next, which is needed here because
        // errors arrive under the system module and not under the ids of the request.
        AssertError(await client.ReceiveAsync(), MessageIds.LoginModule, MessageIds.RoleList, ResultCodes.NotLoggedIn);

        await client.LoginAsync("token-a");
        await client.SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, "hi", 0));
        AssertError(await client.ReceiveAsync(), MessageIds.ChatModule, MessageIds.ChatSend, ResultCodes.NoRoleEntered);
        await client.SendAsync(MessageIds.LoginModule, MessageIds.Login, w => KProtoBuf.WriteString(w, "token-a", 0));
        // A second login is refused even with the same token, and the ping after it shows that
        // none of the three errors closed the connection.
        AssertError(await client.ReceiveAsync(), MessageIds.LoginModule, MessageIds.Login, ResultCodes.AlreadyLoggedIn);
        await client.PingAsync(1);
    }

    [Fact]
    public async Task ChatReachesEveryPlayerInTheGame()
    {
        using var alice = await TestGameClient.ConnectAsync(_server);
        using var bob = await TestGameClient.ConnectAsync(_server);
        using var lurker = await TestGameClient.ConnectAsync(_server);
        await alice.LoginAsync("alice");
        await bob.LoginAsync("bob");
        var aliceRole = await alice.EnterWithNewRoleAsync("Alice");
        await bob.EnterWithNewRoleAsync("Bob");

        await alice.SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, "  你好, world ", 0));
        // The sender gets its own line back as well, and both players see it with the outer spaces
        // trimmed and the inner one kept.
        foreach (var player in new[] { alice, bob })
        {
            using var chat = (await player.ReceiveAsync(MessageIds.ChatModule, MessageIds.ChatMessage)).Reader();
            Assert.Equal(aliceRole, chat.ReadInt64());
            Assert.Equal("Alice", KProtoBuf.ReadString(chat, 0));
            Assert.Equal("你好, world", KProtoBuf.ReadString(chat, 0));
        }

        // A connection that has not entered the game gets no chat: its next message is its own pong.
        await lurker.PingAsync(5);

        // Text of 513 characters is refused, and the error goes to the sender as its next message.
        await bob.SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, new string('x', 513), 0));
        AssertError(await bob.ReceiveAsync(), MessageIds.ChatModule, MessageIds.ChatSend, ResultCodes.InvalidText);
    }

    [Fact]
    public async Task BroadcastsReachEachPlayerUnderItsOwnKeyWholeAndInOrder()
    {
        using var alice = await TestGameClient.ConnectAsync(_server);
        using var bob = await TestGameClient.ConnectAsync(_server);
        await alice.LoginAsync("alice-keys");
        await bob.LoginAsync("bob-keys");
        await alice.EnterWithNewRoleAsync("AliceK");
        await bob.EnterWithNewRoleAsync("BobK");

        // Bob keeps sending under the default key, so his copy of every chat comes under it too.
        await bob.SendAsync(MessageIds.SystemModule, MessageIds.ServerTime, [], keyIndex: 0);
        Assert.Equal(0, (await bob.ReceiveAsync(MessageIds.SystemModule, MessageIds.ServerTime)).KeyIndex);
        const int Burst = 200;
        for (var i = 0; i < Burst; i++)
        {
            await alice.SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, $"line {i}", 0));
        }

        // A reply comes after the broadcasts that happened before its request.
        await alice.SendAsync(MessageIds.SystemModule, MessageIds.Ping, w => w.Write(99L));

        // All of Alice's lines are read before Bob's, so Bob's 200 copies wait in the server's
        // queue and the socket buffers meanwhile. A much larger burst could run into the server's
        // send queue limit.
        foreach (var (player, keyIndex) in new[] { (alice, 7), (bob, 0) })
        {
            for (var i = 0; i < Burst; i++)
            {
                var chat = await player.ReceiveAsync(MessageIds.ChatModule, MessageIds.ChatMessage);
                Assert.Equal(keyIndex, chat.KeyIndex);
                using var reader = chat.Reader();
                // The role id and the name are read only to reach the text behind them.
                reader.ReadInt64();
                KProtoBuf.ReadString(reader, 0);
                Assert.Equal($"line {i}", KProtoBuf.ReadString(reader, 0));
            }
        }

        // The pong is read only after all 200 lines, so it would be met too early if the server
        // let it overtake a broadcast.
        Assert.Equal(99L, (await alice.ReceiveAsync(MessageIds.SystemModule, MessageIds.Ping)).Reader().ReadInt64());
    }

    [Fact]
    public async Task ABodyLargerThanAReceiveSegmentArrivingInPiecesIsOneMessage()
    {
        // 2000 groups of three characters give a token of 6000, which takes at least five pieces
        // of 1500 bytes with the framing added.
        var token = string.Concat(Enumerable.Range(0, 2000).Select(i => $"t{i % 10}x"));
        using var whole = await TestGameClient.ConnectAsync(_server);
        var account = await whole.LoginAsync(token);

        using var pieces = await TestGameClient.ConnectAsync(_server);
        var payload = TestGameClient.Build(w => KProtoBuf.WriteString(w, token, 0));
        // The frame is built by hand because it has to be cut up. Index 0 in its header means the
        // default key, so the cipher must be made from that same key.
        using var cipher = Cfb8Cipher.FromKeyText(NetSettings.DefaultKey);
        var frame = new byte[FrameCodec.FrameSize(true, payload.Length)];
        FrameCodec.WriteFrame(frame, true, 0, MessageIds.LoginModule, MessageIds.Login, cipher.Encrypt(payload));
        for (var at = 0; at < frame.Length; at += 1500)
        {
            await pieces.SendRawAsync(frame[at..Math.Min(frame.Length, at + 1500)]);
            // The pause makes it likely that the server reads the pieces separately, as TCP may
            // otherwise join them.
            await Task.Delay(10);
        }

        using var reply = (await pieces.ReceiveAsync(MessageIds.LoginModule, MessageIds.Login)).Reader();
        Assert.Equal(ResultCodes.Ok, reply.ReadInt32());
        // The same token gives the same account, so an equal account id shows that the pieces were
        // put together without loss or change.
        Assert.Equal(account, KProtoBuf.ReadString(reply, 0));
    }

    [Fact]
    public async Task ManyClientsAreServedAtOnce()
    {
        var clients = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => TestGameClient.ConnectAsync(_server)));
        try
        {
            await Task.WhenAll(clients.Select(async (client, i) =>
            {
                await client.LoginAsync($"many-{i}");
                for (var round = 0; round < 5; round++)
                {
                    // The number differs for each client and round, for example 304 for client 3
                    // in round 4, so replies that got mixed up between clients can be told apart.
                    await client.PingAsync((i * 100) + round);
                }
            }));
            // The server belongs to this test alone, so the count must be exactly the 50 clients,
            // all still connected.
            Assert.Equal(50, _server.ClientCount);
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    [Fact]
    public async Task KeepAliveIsAnsweredAndKeepsAnIdleClientConnected()
    {
        // Time on this server moves only when the test advances it, so minutes of idling take no
        // real time.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var idleTimeout = TimeSpan.FromSeconds(90);
        await using var server = new SampleGameServer(new GameServerOptions { IdleTimeout = idleTimeout, Time = clock });
        server.Start();
        using var pinging = await TestGameClient.ConnectAsync(server);
        using var silent = await TestGameClient.ConnectAsync(server);

        // Each step stays under the timeout for the pinging client; together they pass it many times.
        for (var i = 0; i < 8; i++)
        {
            // The pong carries the server's time, which equals the fake clock exactly because
            // nothing advances it during the ping.
            Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), await pinging.PingAsync(1000 + i));
            // Each step is 54 s against a limit of 90 s. The silent client is past it after two
            // steps (108 s), while the pinging one starts again from zero each time; eight steps
            // make 432 s in all.
            clock.Advance(idleTimeout * 0.6);
        }

        Assert.True(await silent.IsClosedByServerAsync());
        await pinging.PingAsync(2);
    }

    /// <summary>
    /// Each name must have a case in the switch below. A name without one would send nothing, and
    /// the test would then wait for a close that has no cause.
    /// </summary>
    public static TheoryData<string> BadClients => ["garbage", "negative length", "oversized length", "disconnect mid-frame", "unknown key index", "unknown message", "short payload", "short body"];

    [Theory]
    [MemberData(nameof(BadClients))]
    public async Task BadClientIsDroppedWithoutHarmingOthers(string kind)
    {
        using var good = await TestGameClient.ConnectAsync(_server);
        await good.LoginAsync("good");
        await good.EnterWithNewRoleAsync("Good");
        using var bad = await TestGameClient.ConnectAsync(_server);
        // A client's connect can finish before the server has counted it. Without this wait, the
        // later wait for one client could succeed before the bad one was ever counted.
        await WaitForClientsAsync(2);

        switch (kind)
        {
            case "garbage":
                // The first four bytes, "GET ", are read as a big-endian length of 1,195,725,856.
                await bad.SendRawAsync([.. "GET / HTTP/1.1\r\nHost: x\r\n\r\n"u8]);
                break;
            case "negative length":
                // As a signed big-endian number the length field is -2.
                await bad.SendRawAsync([0xFF, 0xFF, 0xFF, 0xFE, 1, 2, 3, 4, 5]);
                break;
            case "oversized length":
                await bad.SendRawAsync(LengthField(FrameCodec.MaxBodyLength + 1));
                break;
            case "disconnect mid-frame":
                // The header promises 100 bytes, but only 7 follow before the client leaves.
                await bad.SendRawAsync([.. LengthField(100), 0, 0, 1, 0, 1, 9, 9]);
                bad.Disconnect();
                break;
            case "unknown key index":
                // The server knows index 0 and its own index 7, so it has no key for 3.
                await bad.SendAsync(MessageIds.SystemModule, MessageIds.Ping, new byte[8], keyIndex: 3);
                break;
            case "unknown message":
                await bad.SendAsync(99, 1, []);
                break;
            case "short payload":
                // A ping carries an 8-byte number, so three bytes decrypt well but cannot be read
                // as one.
                await bad.SendAsync(MessageIds.SystemModule, MessageIds.Ping, [1, 2, 3]);
                break;
            case "short body":
                // The length is honest but too small: three bytes cannot hold the key index and
                // both two-byte ids.
                await bad.SendRawAsync([0, 0, 0, 3, 0, 0, 1]);
                break;
        }

        // In that case the client closed its own side, so there is no close by the server to
        // observe. The client count below covers it instead.
        if (kind != "disconnect mid-frame")
        {
            Assert.True(await bad.IsClosedByServerAsync());
        }

        await WaitForClientsAsync(1);
        await good.PingAsync(42);
        // Getting its own chat line back shows that the good client is still in the game, not
        // merely connected.
        await good.SendAsync(MessageIds.ChatModule, MessageIds.ChatSend, w => KProtoBuf.WriteString(w, "still here", 0));
        await good.ReceiveAsync(MessageIds.ChatModule, MessageIds.ChatMessage);
    }

    [Fact]
    public async Task TokenCheckIsPluggable()
    {
        var validator = new RecordingValidator();
        await using var server = new SampleGameServer(tokens: validator);
        server.Start();
        using var client = await TestGameClient.ConnectAsync(server);
        await client.SendAsync(MessageIds.LoginModule, MessageIds.Login, w => KProtoBuf.WriteString(w, "secret-token", 0));
        using var reply = (await client.ReceiveAsync(MessageIds.LoginModule, MessageIds.Login)).Reader();

        // A refused login keeps the layout of the reply, but hands out no server key and key index
        // 0.
        Assert.Equal(ResultCodes.TokenRejected, reply.ReadInt32());
        Assert.Equal(string.Empty, KProtoBuf.ReadString(reply, 0));
        Assert.Equal(0, reply.ReadByte());
        Assert.Equal(string.Empty, KProtoBuf.ReadString(reply, 0));
        // The validator has run before the reply is sent, so its recorded values are settled once
        // the reply has been received.
        Assert.Equal(("secret-token", IPAddress.Loopback), (validator.Token, validator.Remote?.Address));
        await client.SendAsync(MessageIds.LoginModule, MessageIds.RoleList, []);
        // The connection survives the refusal, but it still counts as not logged in.
        AssertError(await client.ReceiveAsync(), MessageIds.LoginModule, MessageIds.RoleList, ResultCodes.NotLoggedIn);
    }

    [Fact]
    public async Task LoopbackValidatorRefusesEmptyTokensAndOtherAddresses()
    {
        var validator = new LoopbackTokenValidator();
        var loopback = new IPEndPoint(IPAddress.Loopback, 1);
        Assert.False((await validator.ValidateAsync(string.Empty, loopback, default)).Accepted);
        // The token is the one accepted below, so only the address can be the reason for this
        // refusal.
        Assert.False((await validator.ValidateAsync("t", new IPEndPoint(IPAddress.Parse("10.1.2.3"), 1), default)).Accepted);
        var first = await validator.ValidateAsync("t", loopback, default);
        Assert.True(first.Accepted);
        // The results are compared by Equals, so the same token has to give the same account id
        // each time.
        Assert.Equal(first, await validator.ValidateAsync("t", loopback, default));
        Assert.DoesNotContain("t", first.AccountId[4..]);
    }

    /// <summary>
    /// Tuple items are evaluated from left to right, so the reads follow the wire order: two ids of
    /// two bytes, a four-byte code, then a text that must not be empty.
    /// </summary>
    private static void AssertError(ReceivedMessage message, ushort moduleId, ushort functionId, int code)
    {
        Assert.Equal((MessageIds.SystemModule, MessageIds.Error), (message.ModuleId, message.FunctionId));
        using var error = message.Reader();
        Assert.Equal((moduleId, functionId, code), (error.ReadUInt16(), error.ReadUInt16(), error.ReadInt32()));
        Assert.NotEmpty(KProtoBuf.ReadString(error, 0));
    }

    private static byte[] LengthField(int length)
    {
        var field = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(field, length);
        return field;
    }

    /// <summary>
    /// Polls for an exact count, since the server notices connects and disconnects on its own time.
    /// It looks only at the shared _server, not at one that a test started itself.
    /// </summary>
    private async Task WaitForClientsAsync(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (_server.ClientCount != count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"expected {count} clients, have {_server.ClientCount}");
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Rejects every token and keeps the latest one with its sender's address, so a test can see
    /// what the server passed in.
    /// </summary>
    private sealed class RecordingValidator : ITokenValidator
    {
        public string Description => "test validator";

        public string? Token { get; private set; }

        public IPEndPoint? Remote { get; private set; }

        public ValueTask<TokenCheck> ValidateAsync(string token, IPEndPoint remote, CancellationToken cancellationToken)
        {
            (Token, Remote) = (token, remote);
            return ValueTask.FromResult(TokenCheck.Rejected);
        }
    }
}
