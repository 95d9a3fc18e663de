using Engine.Scene;
using Engine.Services;
using Lua;

namespace Host.Net;

/// <summary>
/// The scripts' entry to the network: one <see cref="NetClient"/> per connection key, kept for the
/// application's lifetime, plus the game-server addresses the scripts connect to. Main thread only.
/// </summary>
public sealed class MsgManager
{
    public static MsgManager? _instance;

    public string mainGSIP = NetSettings.MainGameServerHost;
    public int mainGSPort = NetSettings.MainGameServerPort;

    /// <summary>Filled by the boot from the login-address configuration.</summary>
    public string? secondGSIP;
    public int secondGSPort;

    private readonly Dictionary<int, NetClient> _netDic = [];

    public static MsgManager instance => _instance ??= new MsgManager();

    /// <summary>The key's client, connected or connecting; a new one (keep-alive every <paramref name="timer"/> ms) for a new key.</summary>
    public NetClient TryCreateNet(int key, string _host, int _port, int timer)
    {
        if (_netDic.TryGetValue(key, out var client))
        {
            if (!client.IsConnected())
            {
                client.Connect(_host, _port);
            }

            return client;
        }

        client = NetClient.NewInstance(key, timer);
        _netDic.Add(key, client);
        client.socketKey = key;
        client.Connect(_host, _port);
        return client;
    }

    /// <summary>Closes the key's client and connects it again.</summary>
    public void Connect(int key, string _host, int _port, int timer)
    {
        if (!_netDic.TryGetValue(key, out var client))
        {
            Log.Error("还未创建改socket:" + key);
            return;
        }

        client.Close();
        client.Connect(_host, _port);
    }

    public void CloseConnect(int key)
    {
        if (_netDic.TryGetValue(key, out var client) && EngineObject.IsAlive(client) && client.IsConnected())
        {
            client.Close();
        }
    }

    public NetClient? GetNetClient(int key) => _netDic.GetValueOrDefault(key);

    public bool IsConnect(int key) => _netDic.TryGetValue(key, out var client) && client.IsConnected();

    /// <summary>Sends the buffer's whole storage array while the key is connected; otherwise drops the message silently.</summary>
    public void SendMsg(int key, ushort modID, ushort funID, ByteBuffer pb)
    {
        if (_netDic.TryGetValue(key, out var client) && client.IsConnected())
        {
            client.SendMessage(modID, funID, pb.GetBuffer());
        }
    }
}
