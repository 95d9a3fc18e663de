/*
 * Checks that the service manager's hooks reach the native bridge as calls with their arguments as
 * JSON members in a fixed order. Each test row names an entry of Hooks and the lines expected from
 * it.
 */
using Host.Sdk.Service;

namespace Host.Tests.Sdk.Service;

public sealed class ServiceTests : IDisposable
{
    /// <summary>
    /// Keyed by name because attribute arguments cannot hold delegates; a row has to use one of
    /// these keys, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Action<NBServiceManager>> Hooks = new()
    {
        ["init"] = m => m.DoInit("8", "app-1", "key-2"),
        ["init defaults"] = m => m.DoInit(),
        ["before login"] = m => m.BeforeLogin("3.1.0"),
        ["before enter"] = m => m.BeforeEnterGame("3.1.0", "o-2"),
        ["after enter"] = m => m.AfterEnterGame("3.1.0", "o-2", "s1", "一服", "p1", "n", "30", "4"),
    };

    private readonly SdkHost _host = new(scripts: false);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("init", "call NBService.doInit {\"channelId\":\"8\",\"appId\":\"app-1\",\"appKey\":\"key-2\"}|call NBService.registVersion {\"module\":\"service\",\"version\":\"1.0.0\",\"language\":\"Engine (C#) + Lua 5.4\"}")]
    [InlineData("init defaults", "call NBService.doInit {\"channelId\":\"\",\"appId\":\"\",\"appKey\":\"\"}|call NBService.registVersion {\"module\":\"service\",\"version\":\"1.0.0\",\"language\":\"Engine (C#) + Lua 5.4\"}")]
    [InlineData("before login", "call NBService.beforeLogin {\"gameVersion\":\"3.1.0\"}")]
    [InlineData("before enter", "call NBService.beforeEnterGame {\"gameVersion\":\"3.1.0\",\"openId\":\"o-2\"}")]
    [InlineData("after enter", "call NBService.afterEnterGame {\"gameVersion\":\"3.1.0\",\"openId\":\"o-2\",\"serverId\":\"s1\",\"serverName\":\"\\u4e00\\u670d\",\"playerId\":\"p1\",\"playerName\":\"n\",\"playerLevel\":\"30\",\"playerLevelVip\":\"4\"}")]
    public void HooksPassStraightThroughWithTheirMembersInOrder(string hook, string sent)
    {
        Hooks[hook](NBServiceManager.instance);

        // A | separates the expected lines, so an init row, which has the call and its
        // registration, splits into two entries; the other hooks send one.
        Assert.Equal(sent.Split('|'), _host.Bridge.Calls);
    }
}
