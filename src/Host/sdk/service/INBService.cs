namespace Host.Sdk.Service;

/// <summary>The publisher's service module: lifecycle hooks around login and entering the game. It never answers.</summary>
public interface INBService
{
    void DoInit(string channelId = "", string appId = "", string appKey = "");

    void BeforeLogin(string gameVersion);

    void BeforeEnterGame(string gameVersion, string openId);

    void AfterEnterGame(string gameVersion, string openId, string serverId, string serverName, string playerId, string playerName, string playerLevel, string playerLevelVip);
}
