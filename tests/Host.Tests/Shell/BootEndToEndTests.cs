using DevStack.Services;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.Audio;
using Host.Resources;
using Host.Shell;
using HostTestSupport;

namespace Host.Tests.Shell;

/// <summary>
/// The whole boot against the local services on loopback: consent, configuration with two failed
/// requests, catalog purge, the variant key, both download questions, the download, the script
/// start and the facade closing the init panel; then a second start from the warm cache.
/// </summary>
public sealed class BootEndToEndTests : IAsyncLifetime
{
    private readonly BootContentBuild _build = new();
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "boot-e2e", Guid.NewGuid().ToString("N"));
    private LocalServices? _services;

    public async Task InitializeAsync()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        _services = await LocalServices.StartAsync(new LocalServicesOptions
        {
            ContentRoot = _build.ServerRoot,
            AnalyticsFolder = Path.Combine(_dataPath, "analytics"),
            FailFirstRequests = 2,
            LoginAddresses =
            [
                new LoginAddressProfile
                {
                    InitPanelVariants = [new InitPanelVariant(now - 3600, now + 3600, "_A")],
                    ContentPaths = [BootContentBuild.CatalogFolder],
                    ContentVersions = ["1"],
                },
            ],
        });
        HostSettings.Current = new HostSettings { LoginAddressUrl = _services.LoginAddressUrl };
    }

    public async Task DisposeAsync()
    {
        HostSettings.Current = new HostSettings();
        await _services!.DisposeAsync();
        _build.Dispose();
    }

    [Fact]
    public void TheClientBootsFromConsentToTheRunningFacadeThenStartsWarm()
    {
        using (var cold = new BootStart(_build, _dataPath, NetworkReachability.ViaMobileData))
        {
            var stale = cold.PlantStaleCatalogFiles();
            Preferences.SetString("CATALOG_PATH", "http://127.0.0.1:1/old/");
            Preferences.SetString("PATH_VERSION", "1");
            var main = cold.Start();

            // No garbage collection may pause a boot frame: they are held until the first screen has settled.
            Assert.True(NoCollectionRegion.IsActive);
            var collections = GC.CollectionCount(0);

            // The boot scene brings the audio manager the scripts and sound components play through.
            Assert.Equal("AudioManager", AudioManager.instance?.SceneObject.Name);

            // The player agrees; two refused requests, each retried a second later, then the configuration.
            Assert.True(cold.Until(() => main.initPanel is not null));
            Assert.Contains(cold.Bridge.Calls, c => c.StartsWith("init NBPrivacy {", StringComparison.Ordinal));
            Assert.Contains(cold.Log.Lines, l => l.Text == "开始获取网络配置");
            Assert.Equal(3, _services!.LoginAddressRequestCount);
            Assert.Contains(cold.Log.Lines, l => l.Text == "成功获得网络配置");
            Assert.All(stale.Deleted, file => Assert.False(File.Exists(file)));
            Assert.All(stale.Kept, file => Assert.True(File.Exists(file)));
            Assert.Contains(cold.Log.Lines, l => l.Text == "loadKey: InitPanel_A");
            Assert.Equal("InitPanel", main.initPanel!.SceneObject.Name);

            // The splash hands over after its three seconds; the panel asks before downloading.
            var panel = main.initPanel;
            var splash = SceneObject.FindObjectOfType<VirtualSplash>()!;
            var splashStart = splash.timer;
            Assert.True(cold.Until(() => panel.SceneObject.ActiveSelf));
            Assert.True(Engine.Loop.Time.RealtimeSinceStartup - splashStart >= 3f);
            Assert.False(EngineObject.IsAlive(splash));
            Assert.True(cold.Until(() => panel.connectFailArea!.ActiveSelf));
            Assert.StartsWith("发现新版本", panel.txtTipContent!.Text, StringComparison.Ordinal);

            panel.btnYes!.Press();
            Assert.True(cold.Until(() => panel.errorState == ErrorState.networkTip));
            Assert.Equal(InitPanel.NetTip, panel.txtTipContent.Text);
            Assert.True(panel.btnNo!.SceneObject.ActiveSelf);
            panel.btnYes.Press();

            var progress = new List<string>();
            var percents = new List<string>();
            var seen = new List<string>();
            Assert.True(cold.Until(() =>
            {
                var text = panel.txtPercent!.Text;
                seen.Add(text);
                (text.Contains("M/", StringComparison.Ordinal) ? progress : text.StartsWith(InitPanel.ProcessTip3, StringComparison.Ordinal) ? percents : []).Add(text);
                return main.luaInit;
            }));
            Assert.NotEmpty(progress);
            Assert.EndsWith("M/1.5M", progress[^1], StringComparison.Ordinal);
            Assert.True(percents.Count > 0, "texts seen, frame by frame: " + string.Join(" | ", seen.Distinct()));
            Assert.Equal(1, Preferences.GetInt("ALOW_NETWORK"));
            Assert.True(UserCenter.instance.luaInit);

            // The facade closes the panel through the user center.
            Assert.True(cold.Until(() => !EngineObject.IsAlive(panel)));
            Assert.Equal(true, LuaManager.Instance.mLua!.DoString("return Facade.Instance().closedPanel"));
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.True(cold.Until(() => !NoCollectionRegion.IsActive));
            Assert.Empty(cold.Log.Errors);
        }

        using var warm = new BootStart(_build, _dataPath, NetworkReachability.ViaMobileData);
        var again = warm.Start();
        Assert.True(warm.Until(() => again.initPanel is not null));
        Assert.Equal("InitPanel_A", again.initPanel!.SceneObject.Name);
        var variant = again.initPanel;
        Assert.True(warm.Until(() => again.luaInit));
        Assert.False(variant.connectFailArea!.ActiveSelf);
        Assert.Equal(3 + 1, _services!.LoginAddressRequestCount);
    }
}
