using Engine.Content;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Host.Sdk;
using Host.Shell;
using Host.Tests.Sdk;
using HostTestSupport;

namespace Host.Tests.Shell;

/// <summary>One start of the client on a headless runtime over a persistent data folder that later starts share.</summary>
internal sealed class BootStart : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public BootStart(BootContentBuild build, string dataPath, NetworkReachability network)
    {
        SdkLayer.Reset();
        NativeSdkBridge.Current = Bridge;
        ObjectPool.Reset();
        UserCenter.instance.webInfo = null;
        UserCenter.instance.luaInit = false;
        UserCenter.version = null;
        Run = new HeadlessRunner(dataPath);
        Run.Runtime.Application.ReachabilityOverride = network;
        CachePath = Path.Combine(dataPath, "content-cache");
        BootSettings.Current = build.Settings(CachePath);
        Content = new ContentSystem(BootSettings.Current.ToContentSettings());
        Log = new LogCapture();
    }

    public HeadlessRunner Run { get; }

    /// <summary>The native SDK side, where the player agrees to the consent dialog.</summary>
    public RecordingSdkBridge Bridge { get; } = ConsentingSdkBridge.Create();

    public ContentSystem Content { get; }

    public string CachePath { get; }

    public LogCapture Log { get; }

    /// <summary>Builds the boot scene from the built-in content and returns its boot driver.</summary>
    public GameMain Start()
    {
        SceneObject? root = null;
        BootScene.Start(Content, built => root = built);
        Assert.True(Until(() => root is not null), "the boot scene was built");
        return root!.GetComponentInChildren<GameMain>()!;
    }

    public bool Until(Func<bool> condition) => Run.StepUntilWithWallClock(condition, Patience, 0.05f);

    /// <summary>Cached per-catalog files an older content address left: two to purge, one catalog copy to keep.</summary>
    public (string[] Deleted, string[] Kept) PlantStaleCatalogFiles()
    {
        Directory.CreateDirectory(CachePath);
        string[] deleted = [Path.Combine(CachePath, "old.json"), Path.Combine(CachePath, "old.hash")];
        string[] kept = [Path.Combine(CachePath, "catalog_0123456789abcdef.hash")];
        foreach (var file in deleted.Concat(kept))
        {
            File.WriteAllText(file, "stale");
        }

        return (deleted, kept);
    }

    public void Dispose()
    {
        BootTeardown.DestroyScene(Run.Runtime, () => Run.Step());
        Log.Dispose();
        BootTeardown.StopLua();
        Run.Dispose();
        Content.Dispose();
        ResManager.Content = null;
        NativeSdkBridge.Current = null;
        SdkLayer.Reset();
        BootSettings.Current = new BootSettings();
    }
}
