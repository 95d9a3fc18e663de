/*
 * Follows InitPanel through its update: question, download, unpacking, start of the scripts and
 * closing. Tests set the network kind, spawn a hidden panel, call TryInit and step frames,
 * pressing yes or no through the panel's own methods. Waits in the panel show up as short steps of
 * game time just below and just above one second. Held or renamed bundles on the file server stop
 * the update at a chosen stage. The nested Build supplies the boot content, which GameMainTests
 * uses as its fixture too.
 */
using Engine.Scene;
using Engine.Services;
using Engine.Text;
using Host.Resources;
using Host.Shell;
using HostTestSupport;

namespace Host.Tests.Shell;

/// <summary>
/// xUnit creates this class anew for each test but shares one Build between them, so a test that
/// alters the server files has to put them back.
/// </summary>
public sealed class InitPanelTests : IClassFixture<InitPanelTests.Build>, IDisposable
{
    private readonly BootHarness _boot;
    private readonly Build _build;

    public InitPanelTests(Build build)
    {
        _build = build;
        _boot = new BootHarness(build.Content);
        // Services and the remote catalog must be there before a panel runs, as it measures and
        // downloads the preload bundles. The version is what the panel later shows as 版本:7.
        _boot.AddServices();
        _boot.LoadRemoteCatalog();
        UserCenter.version = "7";
    }

    public void Dispose() => _boot.Dispose();

    /// <summary>
    /// A megabyte is 1,000,000 bytes here. 125000 bytes are exactly 0.125, and this tie goes to the
    /// even 0.12, where rounding away from zero would give 0.13.
    /// </summary>
    [Theory]
    [InlineData(12345678L, "<color=#a63605>12.35MB</color>")]
    [InlineData(500000L, "<color=#a63605>0.50MB</color>")]
    [InlineData(125000L, "<color=#a63605>0.12MB</color>")]
    public void TheDownloadQuestionShowsMegabytesWithTwoDecimals(long bytes, string expected) =>
        Assert.Equal(expected, InitPanel.FormatDownloadSize(bytes));

    /// <summary>
    /// The downloaded part keeps two decimals while the total drops trailing zeros: 12500000
    /// becomes 12.5 and 12000000 becomes 12, but 2345678 is still rounded to 2.35.
    /// </summary>
    [Theory]
    [InlineData(3200000L, 12500000L, "3.20M/12.5M")]
    [InlineData(0L, 12000000L, "0.00M/12M")]
    [InlineData(1234567L, 2345678L, "1.23M/2.35M")]
    public void TheProgressShowsTheTotalInItsShortestForm(long downloaded, long total, string expected) =>
        Assert.Equal(expected, InitPanel.FormatProgress(downloaded, total));

    [Fact]
    public void ADownloadAskedForOnLocalNetworkRunsWithProgressThenStartsTheScripts()
    {
        Network(NetworkReachability.ViaLocalAreaNetwork);
        var panel = Spawn();
        panel.TryInit();
        Assert.True(_boot.Until(() => panel.connectFailArea!.ActiveSelf));
        Assert.Equal("版本:7", panel.version!.Text);
        Assert.Equal(ErrorState.downTip, panel.errorState);
        Assert.Equal(TextAnchor.MiddleCenter, panel.txtTipContent!.Alignment);
        Assert.StartsWith("发现新版本，请立即更新\n资源大小：<color=#a63605>", panel.txtTipContent.Text, StringComparison.Ordinal);
        // The panel keeps the question's text, which lets it show the same question again after
        // another tip.
        Assert.Equal(panel.tmpHotString, panel.txtTipContent.Text);
        Assert.False(panel.btnNo!.SceneObject.ActiveSelf);

        // One of the two preload bundles waits on the server until the progress has been seen: a
        // loopback download can otherwise finish between two frames of a loaded machine.
        var extra = BootContentBuild.CatalogFolder + "fixture_extra_";
        _boot.Files.Hold(extra);
        var progress = new List<string>();
        panel.OnYesNoNetBtnClick();
        Assert.False(panel.connectFailArea!.ActiveSelf);
        // The download does not start with the click but after a delay, so canUpdate is still
        // false at 0.9 seconds.
        _boot.StepFor(0.9f);
        Assert.False(panel.canUpdate);
        // The condition runs again and again while frames are stepped, so it also collects the
        // progress texts and frees the held bundle once one has been seen.
        Assert.True(_boot.Until(() =>
        {
            if (panel.txtPercent!.Text.Contains("M/", StringComparison.Ordinal))
            {
                progress.Add(panel.txtPercent.Text);
                _boot.Files.LetGo(extra);
            }

            return LuaManager.Instance.initialized;
        }));

        Assert.NotEmpty(progress);
        Assert.Matches(@"^\d+\.\d\dM/1\.5\d*M$", progress[0]);
        Assert.Matches(@"^初始化数据\.\.\.\d+%$", panel.txtPercent!.Text);
        Assert.Equal(1f, panel.imgProcess!.FillAmount);
        // The progress area is not hidden at once; a quarter of a second covers the delay.
        _boot.StepFor(0.25f);
        Assert.False(panel.processArea!.ActiveSelf);
    }

    [Fact]
    public void TheMobileNetworkQuestionComesOnceAndIsRemembered()
    {
        Network(NetworkReachability.ViaMobileData);
        var panel = Spawn();
        panel.TryInit();
        Assert.True(_boot.Until(() => panel.connectFailArea!.ActiveSelf));
        var downloadQuestion = panel.txtTipContent!.Text;

        panel.OnYesNoNetBtnClick();
        // Yes to the download does not start it on mobile data. After the delay a second question
        // asks about the network, left-aligned and with a no button.
        _boot.StepFor(1.1f);
        Assert.Equal(InitPanel.NetTip, panel.txtTipContent.Text);
        Assert.Equal(TextAnchor.MiddleLeft, panel.txtTipContent.Alignment);
        Assert.Equal(ErrorState.networkTip, panel.errorState);
        Assert.True(panel.btnNo!.SceneObject.ActiveSelf);

        // No brings the download question back after a second.
        panel.OnBtnNo();
        Assert.False(panel.connectFailArea!.ActiveSelf);
        Assert.False(panel.btnNo.SceneObject.ActiveSelf);
        _boot.StepFor(1.1f);
        Assert.True(panel.connectFailArea.ActiveSelf);
        Assert.Equal(downloadQuestion, panel.txtTipContent.Text);
        Assert.Equal(ErrorState.downTip, panel.errorState);

        panel.OnYesNoNetBtnClick();
        _boot.StepFor(1.1f);
        Assert.Equal(ErrorState.networkTip, panel.errorState);
        // Agreeing to the download is not yet agreeing to mobile data. Only yes to the network
        // question starts the update and stores the permission.
        Assert.Equal(0, Preferences.GetInt("ALOW_NETWORK"));
        panel.OnYesNoNetBtnClick();
        Assert.True(panel.canUpdate);
        Assert.Equal(1, Preferences.GetInt("ALOW_NETWORK"));

        // A later panel on the mobile network starts at once when yes is pressed.
        var next = Spawn();
        next.TryInit();
        Assert.True(_boot.Until(() => next.connectFailArea!.ActiveSelf && next.errorState == ErrorState.downTip));
        next.OnYesNoNetBtnClick();
        Assert.True(next.canUpdate);
    }

    [Fact]
    public void ASilentPackageDownloadsWithoutAQuestionAndWithoutProgressText()
    {
        Network(NetworkReachability.ViaLocalAreaNetwork);
        // Package type 3 is the case that downloads without asking.
        UserCenter.instance.webInfo = new WebInfo { packType = 3 };
        var panel = Spawn();
        panel.TryInit();
        var fills = new HashSet<float>();
        Assert.True(_boot.Until(() =>
        {
            // Checked inside the condition, so a question or progress text that appears only
            // briefly fails the test as well.
            Assert.False(panel.connectFailArea!.ActiveSelf);
            Assert.DoesNotContain("M/", panel.txtPercent!.Text, StringComparison.Ordinal);
            // The set keeps distinct fill values only, so more than one entry means that the bar
            // changed.
            fills.Add(panel.imgProcess!.FillAmount);
            return LuaManager.Instance.initialized;
        }));
        Assert.True(panel.canUpdate);
        Assert.True(fills.Count > 1, "the bar moved");
    }

    [Fact]
    public void FiveFailedDownloadsEndInTheQuitDialog()
    {
        Network(NetworkReachability.ViaLocalAreaNetwork);
        // The silent type leaves no question to answer, so the retries run on by themselves until
        // the limit.
        UserCenter.instance.webInfo = new WebInfo { packType = 3 };
        // With the bundles renamed the catalog still lists them but the server cannot deliver
        // them, so each attempt fails.
        foreach (var bundle in Directory.GetFiles(Path.Combine(_build.Content.ServerRoot, BootContentBuild.CatalogFolder), "fixture_preload_*"))
        {
            File.Move(bundle, bundle + ".gone");
        }

        try
        {
            var panel = Spawn();
            panel.TryInit();
            Assert.True(_boot.Until(() => panel.errorState == ErrorState.exit));
            Assert.Equal(5, panel.tryLoadCount);
            Assert.Equal(InitPanel.ErrorTip3, panel.txtTipContent!.Text);
            Assert.True(panel.connectFailArea!.ActiveSelf);
            Assert.Equal(5, _boot.Log.Lines.Count(l => l.Text == "更新失败"));

            // In the exit state the same yes button ends the application instead of retrying.
            panel.OnYesNoNetBtnClick();
            Assert.True(Application.IsQuitting);
        }
        finally
        {
            // The files belong to the Build shared by the class, so they get their names back even
            // when an assertion fails.
            foreach (var bundle in Directory.GetFiles(Path.Combine(_build.Content.ServerRoot, BootContentBuild.CatalogFolder), "*.gone"))
            {
                File.Move(bundle, bundle[..^".gone".Length]);
            }
        }
    }

    [Fact]
    public void WithoutNetworkTheFirstTipWaitsForYesAndRetriesAfterASecond()
    {
        Network(NetworkReachability.NotReachable);
        var panel = Spawn();
        panel.TryInit();
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.True(panel.connectFailArea!.ActiveSelf);
        Assert.Equal(InitPanel.ErrorTip1, panel.txtTipContent!.Text);
        Assert.Equal(ErrorState.webRequest, panel.errorState);
        // The version text is filled in only once the panel gets past the network check, so an
        // empty text shows that it is still waiting.
        Assert.Equal(string.Empty, panel.version!.Text);

        Network(NetworkReachability.ViaLocalAreaNetwork);
        panel.OnYesNoNetBtnClick();
        _boot.StepFor(0.9f);
        Assert.Equal(string.Empty, panel.version.Text);
        // Together with the 0.9 seconds before, this passes the one-second delay, and the retry
        // goes through.
        _boot.StepFor(0.2f);
        Assert.Equal("版本:7", panel.version.Text);
    }

    [Fact]
    public void UnpackingShowsRunningDotsUntilTheScriptsReportTheirProgress()
    {
        Network(NetworkReachability.ViaLocalAreaNetwork);
        // Downloading the preload bundles beforehand leaves nothing to ask about or fetch, so the
        // panel goes straight on to unpacking.
        _boot.Await(_boot.Content.DownloadDependencies("preload"));
        var scripts = BootContentBuild.CatalogFolder + "fixture_scripts_";
        // Holding the script bundle keeps the panel in the unpacking stage long enough to watch
        // its dots.
        _boot.Files.Hold(scripts);
        var panel = Spawn();
        panel.TryInit();
        Assert.True(_boot.Until(() => panel.timerDecompression != 0));
        Assert.Equal(1f, panel.imgProcess!.FillAmount);

        var shown = new List<string>();
        while (shown.Count < 4)
        {
            _boot.Run.Step(0.05f);
            var text = panel.txtPercent!.Text;
            // Notes a text only when it differs from the last one, so the result does not depend
            // on how many frames each text stays.
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }
        }

        // The dots run 2, 3, 1 and then 2 again, so four changes show one full round.
        Assert.Equal(["解压资源中..", "解压资源中...", "解压资源中.", "解压资源中.."], shown);
        _boot.Files.LetGo(scripts);
        Assert.True(_boot.Until(() => panel.txtPercent!.Text.StartsWith(InitPanel.ProcessTip3, StringComparison.Ordinal)));
        Assert.Equal(0, panel.timerDecompression);
    }

    [Fact]
    public void HidingThePanelKeepsTheUpdateGoingAndClosingDestroysIt()
    {
        Network(NetworkReachability.ViaLocalAreaNetwork);
        UserCenter.instance.webInfo = new WebInfo { packType = 3 };
        var panel = Spawn();
        panel.TryInit();
        // Hidden before the update is done: the panel object is inactive, yet the scripts must
        // still get started.
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_INIT_PANEL_SHOW, false);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(_boot.Until(() => LuaManager.Instance.initialized));

        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_INIT_PANEL_SHOW, true);
        Assert.True(panel.SceneObject.ActiveSelf);

        // The test facade closes the panel shortly after its start.
        Assert.True(_boot.Until(() => !EngineObject.IsAlive(panel)));
        // A destroyed panel must have removed its listener, or the shared bus would go on calling
        // it.
        Assert.False(EventDispatcher.GameWorld.HasListeners(ControllerCommand.CMD_INIT_PANEL_SHOW));
    }

    private static void Network(NetworkReachability reachability) =>
        Engine.Runtime.Current.Application.ReachabilityOverride = reachability;

    /// <summary>
    /// Loads the template through ResManager and spawns a copy that starts out inactive. TryInit is
    /// what makes it visible, so a test can set the network and other conditions before it runs.
    /// </summary>
    private InitPanel Spawn()
    {
        SceneObject? template = null;
        ResManager.instance.LoadAssetAsync<SceneObject>("InitPanel", t => template = t, true, AssetLevel.Once);
        Assert.True(_boot.Until(() => template is not null));
        var panel = ObjectPool.Spawn(template!);
        panel.SetActive(false);
        return panel.GetComponent<InitPanel>()!;
    }

    /// <summary>The boot content, built once for the class.</summary>
    public sealed class Build : IDisposable
    {
        internal BootContentBuild Content { get; } = new();

        public void Dispose() => Content.Dispose();
    }
}
