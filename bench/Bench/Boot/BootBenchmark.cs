using System.Diagnostics;
using DevStack.Services;
using Engine.Content;
using Engine.Headless;
using Engine.Services;
using Host.Resources;
using Host.Sdk;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Privacy;
using Host.Shell;
using HostTestSupport;

namespace Bench.Boot;

/// <summary>
/// The boot from the boot scene to "LUA_INIT_COMPLETE" against the local services on loopback:
/// once with an empty content cache (the "preload" content is downloaded) and once warm. The
/// clock is stepped by hand at 60 frames a second with a millisecond of wall time between frames
/// (so answers from other threads arrive within the clock's time-outs), and the splash's three
/// seconds of clock cost about 0.2 s of wall time.
/// </summary>
public sealed class BootBenchmark : IBenchmark
{
    private const int PayloadBytes = 8_000_000;
    private const double ColdTargetSeconds = 5;
    private const double WarmTargetSeconds = 2;
    // At 60 frames a second: the splash alone holds the boot for 180 frames.
    private const int ColdTargetFrames = 900;
    private const int WarmTargetFrames = 300;

    private static readonly string[] Phases =
    [
        ControllerCommand.CMD_PRIVACY_BACK,
        ControllerCommand.CMD_INIT_COMPLETE,
        ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE,
        ControllerCommand.LUA_INIT_PERCENT,
        ControllerCommand.LUA_INIT_COMPLETE,
    ];

    public string Name => "boot";

    public string Description => "boot to LUA_INIT_COMPLETE, cold and warm content cache, local services on loopback";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var build = new BootContentBuild(PayloadBytes);
        var dataPath = Path.Combine(Path.GetTempPath(), "boot-bench", Guid.NewGuid().ToString("N"));
        var services = LocalServices.StartAsync(new LocalServicesOptions
        {
            ContentRoot = build.ServerRoot,
            AnalyticsFolder = Path.Combine(dataPath, "analytics"),
            LoginAddresses = [new LoginAddressProfile { ContentPaths = [BootContentBuild.CatalogFolder], PackType = 3 }],
        }).GetAwaiter().GetResult();
        try
        {
            HostSettings.Current = new HostSettings { LoginAddressUrl = services.LoginAddressUrl };
            var cold = Measure(build, dataPath);
            var warm = Measure(build, dataPath);
            output.WriteLine($"   payload: {PayloadBytes / 1e6:F1} MB of \"preload\" content");
            output.WriteLine($"   cold: {cold.Frames} frames ({cold.Clock:F2} s of clock), {cold.Wall.TotalSeconds:F2} s wall   target <= {ColdTargetFrames} frames, <= {ColdTargetSeconds} s wall");
            output.WriteLine($"         {cold.Breakdown}");
            output.WriteLine($"   warm: {warm.Frames} frames ({warm.Clock:F2} s of clock), {warm.Wall.TotalSeconds:F2} s wall   target <= {WarmTargetFrames} frames, <= {WarmTargetSeconds} s wall");
            output.WriteLine($"         {warm.Breakdown}");
            return cold.Reached && warm.Reached
                && cold.Frames <= ColdTargetFrames && warm.Frames <= WarmTargetFrames
                && cold.Wall.TotalSeconds <= ColdTargetSeconds && warm.Wall.TotalSeconds <= WarmTargetSeconds;
        }
        finally
        {
            HostSettings.Current = new HostSettings();
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static (bool Reached, int Frames, TimeSpan Wall, float Clock, string Breakdown) Measure(BootContentBuild build, string dataPath)
    {
        ResetHost();
        NativeSdkBridge.Current = ConsentingSdkBridge.Create();
        using var runner = new HeadlessRunner(dataPath);
        runner.Runtime.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        BootSettings.Current = build.Settings(Path.Combine(dataPath, "content-cache"));
        using var content = new ContentSystem(BootSettings.Current.ToContentSettings());
        var frames = 0;
        var phases = new Dictionary<string, int>();
        var bus = EventDispatcher.GameWorld;
        var marks = Phases.ToDictionary(name => name, name => (MyEventHandlerX)(_ =>
        {
            phases.TryAdd(name, frames);
            return null;
        }));
        foreach (var (name, mark) in marks)
        {
            bus.AddEventListener(name, mark);
        }

        var clock = Stopwatch.StartNew();
        BootScene.Start(content);
        while (!phases.ContainsKey(ControllerCommand.LUA_INIT_COMPLETE) && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            runner.Step();
            frames++;
            Thread.Sleep(1);
        }

        var wall = clock.Elapsed;
        var gameSeconds = Engine.Loop.Time.RealtimeSinceStartup;
        foreach (var (name, mark) in marks)
        {
            bus.RemoveEventListener(name, mark);
        }

        foreach (var root in runner.Runtime.Scenes.AllObjects(includeInactive: true).Where(o => o.Transform.Parent is null).ToList())
        {
            Engine.Scene.EngineObject.Destroy(root);
        }

        runner.Step();
        LuaManager.Instance.mLua?.Dispose();
        LuaManager.Instance.mLua = null;
        LuaManager.Instance.mApplicationFacade = null;
        var breakdown = string.Join(", ", Phases.Where(phases.ContainsKey).Select(name => $"{name} at {phases[name]}"));
        return (phases.ContainsKey(ControllerCommand.LUA_INIT_COMPLETE), frames, wall, gameSeconds, breakdown);
    }

    private static void ResetHost()
    {
        SdkLayer.Reset();
        ObjectPool.Reset();
        ResManager.Content = null;
        UserCenter.instance.webInfo = null;
        UserCenter.instance.luaInit = false;
    }
}
