using Engine.Content;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Host.Sdk;
using Host.Shell;
using Host.Tests.Sdk;
using Host.Timing;
using HostTestSupport;

namespace Host.Tests.Shell;

/// <summary>
/// A headless runtime with the boot content served from a loopback file server, a fresh content
/// cache, and the boot's resource manager and timer; the process-wide host state is reset.
/// </summary>
internal sealed class BootHarness : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public BootHarness(BootContentBuild build)
    {
        ResetHostState();
        NativeSdkBridge.Current = Bridge;
        Files = new LoopbackFileServer(build.ServerRoot);
        CachePath = Path.Combine(Application.PersistentDataPath, "content-cache");
        BootSettings.Current = build.Settings(CachePath);
        Content = new ContentSystem(BootSettings.Current.ToContentSettings());
        ResManager.Content = Content;
        Log = new LogCapture();
    }

    public HeadlessRunner Run { get; } = new();

    /// <summary>The native SDK side: it records the calls and answers none, so tests give the consent themselves.</summary>
    public RecordingSdkBridge Bridge { get; } = new();

    public LoopbackFileServer Files { get; }

    public ContentSystem Content { get; }

    public string CachePath { get; }

    public LogCapture Log { get; }

    public string ContentPath => Files.BaseAddress + BootContentBuild.CatalogFolder;

    public string CatalogAddress => ContentPath + "1.json";

    /// <summary>The boot's own services without the boot driver: resource manager and timer.</summary>
    public void AddServices()
    {
        var services = new SceneObject("Services");
        services.AddComponent<ResManager>();
        services.AddComponent<TimerManager>();
    }

    public void LoadRemoteCatalog()
    {
        Await(Content.Initialize());
        Await(Content.LoadCatalog(CatalogAddress));
    }

    public void Await(ContentOperation operation) => Assert.True(Until(() => operation.IsDone), operation.Description);

    public bool Until(Func<bool> condition) => Run.StepUntilWithWallClock(condition, Patience);

    /// <summary>Steps frames for a span of clock time (the timers count it), letting other threads work.</summary>
    public void StepFor(float seconds)
    {
        var end = Engine.Loop.Time.RealtimeSinceStartup + seconds;
        while (Engine.Loop.Time.RealtimeSinceStartup < end)
        {
            Run.Step(0.05f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        BootTeardown.DestroyScene(Run.Runtime, () => Run.Step());
        Log.Dispose();
        BootTeardown.StopLua();
        Run.Dispose();
        Content.Dispose();
        Files.Dispose();
        ResetHostState();
        NativeSdkBridge.Current = null;
        BootSettings.Current = new BootSettings();
    }

    private static void ResetHostState()
    {
        SdkLayer.Reset();
        ObjectPool.Reset();
        ResManager.Content = null;
        ResManager.instance.luaCache.Clear();
        UserCenter.instance.webInfo = null;
        UserCenter.instance.luaInit = false;
        UserCenter.version = null;
        UserCenter.deviceLevel = 1;
    }
}
