/*
 * Each hook packs its arguments into a flat JSON object and sends it through PlatformUtil.CallFunc
 * under a method name. Nothing is stored or returned, so a caller learns nothing about the
 * outcome. The method names and JSON keys are the contract with the native module and can't be
 * renamed on this side alone.
 */
namespace Host.Sdk.Service;

/// <summary>Turns the service hooks into native calls of the "NBService" module.</summary>
public sealed class NBService : INBService
{
    private const string Module = "NBService";

    // The module takes its init as a general call, not through the native init entry.
    public void DoInit(string channelId = "", string appId = "", string appKey = "")
    {
        var info = new NBSDKJsonData();
        info["channelId"] = channelId;
        info["appId"] = appId;
        info["appKey"] = appKey;
        PlatformUtil.CallFunc(Module, "doInit", info);
        PlatformUtil.RegistModule("NBService_Bridge_Version", Module, "registVersion", "service");
    }

    public void BeforeLogin(string gameVersion)
    {
        var info = new NBSDKJsonData();
        info["gameVersion"] = gameVersion;
        PlatformUtil.CallFunc(Module, "beforeLogin", info);
    }

    public void BeforeEnterGame(string gameVersion, string openId)
    {
        var info = new NBSDKJsonData();
        info["gameVersion"] = gameVersion;
        info["openId"] = openId;
        PlatformUtil.CallFunc(Module, "beforeEnterGame", info);
    }

    /// <summary>
    /// All eight parameters are strings, the level values included, so the compiler can't catch two
    /// swapped arguments; keep the order the same here, in the interface and in NBServiceManager.
    /// </summary>
    public void AfterEnterGame(string gameVersion, string openId, string serverId, string serverName, string playerId, string playerName, string playerLevel, string playerLevelVip)
    {
        var info = new NBSDKJsonData();
        info["gameVersion"] = gameVersion;
        info["openId"] = openId;
        info["serverId"] = serverId;
        info["serverName"] = serverName;
        info["playerId"] = playerId;
        info["playerName"] = playerName;
        info["playerLevel"] = playerLevel;
        info["playerLevelVip"] = playerLevelVip;
        PlatformUtil.CallFunc(Module, "afterEnterGame", info);
    }
}
