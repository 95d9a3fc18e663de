/*
 * Drives the script-facing socket client through login and a keep-alive, with a recording facade
 * in the place of the scripts. MsgManager sends the requests, stepping the facade lets the replies
 * come in, and NextMessage turns the recorded text back into payload bytes. The server's key goes
 * into the static Utils state, so it must be installed between the login reply and the ping.
 */
using DevStack.GameServer;
using Host.Net;
using HostTestSupport;
using Lua;

namespace DevStack.Tests.GameServer;

/// <summary>The host's socket client, driven as the scripts drive it, against the sample game server.</summary>
public sealed class ScriptClientTests
{
    [Fact]
    public async Task LoginInstallsTheServerKeyAndTheKeepAliveIsAnsweredUnderIt()
    {
        await using var server = new SampleGameServer();
        server.Start();
        using var lua = new RecordingFacade();
        var manager = MsgManager.instance;
        var client = manager.TryCreateNet(NetClient.MAIN_SOCKET_TYPE, "127.0.0.1", server.Port, 0);
        lua.StepUntil(client.IsConnected, "the client did not connect");

        manager.SendMsg(1, MessageIds.LoginModule, MessageIds.Login, new ByteBuffer(TestGameClient.Build(w => KProtoBuf.WriteString(w, "script-client", 0))));
        using (var login = new BinaryReader(new MemoryStream(NextMessage(lua, MessageIds.LoginModule, MessageIds.Login))))
        {
            Assert.Equal(ResultCodes.Ok, login.ReadInt32());
            KProtoBuf.ReadString(login, 0);
            var keyIndex = login.ReadByte();
            // Index 0 stands for the default key, so the ping would prove nothing about the
            // server's key if the login handed out 0.
            Assert.NotEqual(0, keyIndex);
            Utils.SetServerCode(keyIndex, KProtoBuf.ReadString(login, 0));
        }

        manager.SendMsg(1, MessageIds.SystemModule, MessageIds.Ping, new ByteBuffer(BitConverter.GetBytes(77L)));
        var pong = NextMessage(lua, MessageIds.SystemModule, MessageIds.Ping);
        Assert.Equal(16, pong.Length);
        Assert.Equal(77L, BitConverter.ToInt64(pong));
        Assert.True(client.IsConnected());
    }

    // Waits for the next received message and checks its ids; the payload comes from the recorded buffer.
    private static byte[] NextMessage(RecordingFacade lua, ushort moduleId, ushort functionId)
    {
        var before = lua.Named("CMD_RECEIVE_FROM_SERVER").Count;
        lua.StepUntil(() => lua.Named("CMD_RECEIVE_FROM_SERVER").Count > before, "no message arrived");
        var fields = lua.Named("CMD_RECEIVE_FROM_SERVER")[before].Split(' ');
        Assert.Equal(["1", moduleId.ToString(), functionId.ToString()], fields[1..4]);
        var buffer = fields[4]["buffer:".Length..];
        Assert.EndsWith("@0", buffer);
        return Convert.FromHexString(buffer[..^2]);
    }
}
