/*
 * Plugs the publisher's token validator into a sample game server and logs in over a real
 * connection, first with a live token and then with the same token after logout.
 */
using DevStack.GameServer;
using DevStack.Tests.GameServer;
using Engine.Services;
using Host.Net;

namespace DevStack.Tests.Publisher;

public sealed class PublisherTokenValidatorTests : PublisherFixture
{
    [Fact]
    public async Task GameServerAcceptsOnlyLivePublisherTokens()
    {
        Log.WriteToConsole = false;
        var session = await RegisterAsync("Alice");
        await using var server = new SampleGameServer(new GameServerOptions(), Service.TokenValidator);
        server.Start();

        using (var client = await TestGameClient.ConnectAsync(server))
        {
            Assert.Equal(session.OpenId, await client.LoginAsync(session.Token));
        }

        await Client.LogoutAsync(session.Token);
        using var late = await TestGameClient.ConnectAsync(server);
        // The login message is written by hand here because the test needs the result code of a
        // refused login, not an OpenId.
        await late.SendAsync(MessageIds.LoginModule, MessageIds.Login, w => KProtoBuf.WriteString(w, session.Token, 0));
        using var reply = (await late.ReceiveAsync(MessageIds.LoginModule, MessageIds.Login)).Reader();
        Assert.Equal(ResultCodes.TokenRejected, reply.ReadInt32());
    }
}
