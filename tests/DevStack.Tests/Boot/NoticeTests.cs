/*
 * Runs the user center's notice fetch end to end: local services serve the text, a headless runner
 * steps the frames, and a stub Lua facade records what the scripts are handed. InitializeAsync and
 * DisposeAsync run around each theory row. The resource cache, the Lua manager, the user center
 * and HostSettings.Current are process-wide, so a row has to set them before it fetches, and
 * DisposeAsync resets the settings and the cache.
 */
using System.Text;
using DevStack.Services;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Host.Shell;

namespace DevStack.Tests.Boot;

/// <summary>The user center fetches the public notice from the local notice service and hands it to the scripts.</summary>
public sealed class NoticeTests : IAsyncLifetime
{
    private const string Facade = """
        Facade = {}
        local instance = { notices = {} }
        function Facade.Instance() return instance end
        function instance:Startup() end
        function instance:SendNotification(args)
          if args[1] == 'CMD_SDK_NOTICE_RETURN' then table.insert(self.notices, args[2] or '<none>') end
        end
        """;

    private readonly HeadlessRunner _run = new();
    private LocalServices? _services;

    public async Task InitializeAsync()
    {
        _services = await LocalServices.StartAsync(new LocalServicesOptions { NoticeText = "今晚维护" });
        new SceneObject("boot").AddComponent<ResManager>();
        // The stub has to be in the cache before Init starts the scripts, so that they find it
        // under this module name.
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(Facade);
        LuaManager.Instance.Init();
        Assert.True(_run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)));
        UserCenter.instance.notionWebUrl = _services.NoticeUrl;
    }

    public async Task DisposeAsync()
    {
        HostSettings.Current = new HostSettings();
        ResManager.instance.luaCache.Clear();
        _run.Dispose();
        await _services!.DisposeAsync();
    }

    /// <summary>
    /// The rows cover a matching secret, a wrong secret and no network. Both failures must still
    /// reach the scripts, as a return without text.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, "local-notice-secret", "今晚维护")]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, "wrong-secret", "<none>")]
    [InlineData(NetworkReachability.NotReachable, "local-notice-secret", "<none>")]
    public void TheNoticeReachesTheScriptsOrArrivesEmpty(NetworkReachability network, string secret, string expected)
    {
        HostSettings.Current = new HostSettings { NoticeSecret = secret };
        Engine.Runtime.Current.Application.ReachabilityOverride = network;
        UserCenter.instance.TryGetNoticeInfo();
        var lua = LuaManager.Instance.mLua!;
        // Frames of a millisecond: the client's 5 s notice time-out runs on the frame clock, which must
        // not get there before 5 s have really passed while the request is out.
        Assert.True(_run.StepUntilWithWallClock(() => lua.DoString("return #Facade.Instance().notices") is 1L, TimeSpan.FromSeconds(20), seconds: 0.001f));
        Assert.Equal(expected, lua.DoString("return Facade.Instance().notices[1]"));
    }
}
