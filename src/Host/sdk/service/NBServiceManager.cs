/*
 * Forwards each hook to the single facade held by NBServiceBridge. Manager and facade are both
 * created on first use and kept in static fields, so no setup call is needed before them.
 */
namespace Host.Sdk.Service;

/// <summary>The service hooks as the scripts call them, passed through unchanged.</summary>
public sealed class NBServiceManager
{
    private static NBServiceManager? _instance;

    public static NBServiceManager instance => _instance ??= new NBServiceManager();

    private static INBService Facade => NBServiceBridge.Instance;

    /// <summary>
    /// All three arguments are passed on explicitly, so the defaults declared here decide what an
    /// omitted one becomes.
    /// </summary>
    public void DoInit(string channelId = "", string appId = "", string appKey = "") => Facade.DoInit(channelId, appId, appKey);

    public void BeforeLogin(string gameVersion) => Facade.BeforeLogin(gameVersion);

    public void BeforeEnterGame(string gameVersion, string openId) => Facade.BeforeEnterGame(gameVersion, openId);

    public void AfterEnterGame(string gameVersion, string openId, string serverId, string serverName, string playerId, string playerName, string playerLevel, string playerLevelVip) =>
        Facade.AfterEnterGame(gameVersion, openId, serverId, serverName, playerId, playerName, playerLevel, playerLevelVip);
}
