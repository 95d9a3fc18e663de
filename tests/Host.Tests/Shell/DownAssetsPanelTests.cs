/*
 * Runs DownAssetsPanel against a small remote content server and checks what it reports to the
 * scripts. Open loads the catalog, lists the keys in UserCenter and adds the panel, which then
 * works through the keys as frames are stepped. RecordingFacade keeps the percent and complete
 * messages, and Percents turns the former into numbers. Tests hold, release or withdraw single
 * assets to stop the panel at a known point. The key list and ResManager.Content are shared state,
 * so they are cleared around the tests.
 */
using System.Globalization;
using Engine.Scene;
using Host.Resources;
using Host.Shell;
using HostTestSupport;

namespace Host.Tests.Shell;

public sealed class DownAssetsPanelTests : IDisposable
{
    private const string Percent = DownAssetsPanel.CMD_DOWN_ASSETS_PERCENT;
    private const string Complete = DownAssetsPanel.CMD_DOWN_ASSETS_COMPLETE;

    /// <summary>
    /// The sizes are chosen to be readable in the reports: 30000 bytes show as 0.03 and both assets
    /// together as 0.05.
    /// </summary>
    private static readonly RemoteContentAsset A = new("A", 30000, ["default"]);
    private static readonly RemoteContentAsset B = new("B", 20000, ["default"]);

    private readonly RecordingFacade _lua = new();
    private RemoteContent? _content;

    /// <summary>
    /// The key list belongs to a singleton, and keys left in it would be downloaded by the next
    /// panel.
    /// </summary>
    public DownAssetsPanelTests() => UserCenter.instance.preLoadAssetsList.Clear();

    public void Dispose()
    {
        UserCenter.instance.preLoadAssetsList.Clear();
        ResManager.Content = null;
        _content?.Dispose();
        _lua.Dispose();
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "X" })]
    public void CompletesRightAfterMeasuringWhenNothingIsListedOrDefaultIsBuiltIn(bool defaultBuiltIn, string[] keys)
    {
        // X does not carry the default label. With Base built in, the default label therefore
        // measures 0 and the panel completes although X is listed; in the other row there is
        // something to measure but no key to load.
        var panel = Open([new("Base", 30000, ["default"], defaultBuiltIn), new("X", 10000, [])], keys);
        _lua.StepUntil(() => _lua.Received.Contains(Complete), "no completion");
        // The extra frames give a second completion or a late percent message time to show up
        // before the exact comparison.
        _lua.Run.StepFrames(3);

        Assert.Equal([Complete], _lua.Received);
        Assert.Equal(defaultBuiltIn, panel.maxSize == 0);
        Assert.Equal(0, panel.loadIdx);
        Assert.True(SizeOf("X") > 0, "a listed key was downloaded");
    }

    [Fact]
    public void TwoKeysReportRisingProgressAndCompleteAfterTheSecond()
    {
        _content = new RemoteContent(A, B);
        // With B held, the panel stops at a known state: A is finished and the second key has
        // started but cannot end.
        _content.Hold("B");
        var panel = Open(_content, "A", "B");

        _lua.StepUntil(() => panel.loadIdx == 1, "the second key did not start");
        // Saved now because FirstPercentOfSecondKey clears the recorder, and the order check below
        // needs the first key's messages too.
        var all = Percents();
        var atSecond = FirstPercentOfSecondKey(panel);
        Assert.Equal((0.03, 0.05), (atSecond.Done, atSecond.Total));
        // What is done equals the total less what B still lacks. With the nominal sizes that is
        // (50000 - 20000) / 50000 = 0.6.
        Assert.Equal((double)(panel.maxSize - SizeOf("B")) / panel.maxSize, atSecond.Fraction, 5);

        _content.LetGo("B");
        _lua.StepUntil(() => _lua.Received.Contains(Complete), "no completion");
        _lua.Run.StepFrames(3);

        var percents = all.Concat(Percents()).ToList();
        Assert.All(percents, p => Assert.Equal(0.05, p.Total));
        // A list equal to its sorted self never falls, though neighbouring values may be the same.
        Assert.Equal(percents.Select(p => p.Fraction).Order(), percents.Select(p => p.Fraction));
        Assert.True(percents[^1].Fraction <= 1);
        Assert.Equal(Complete, _lua.Received[^1]);
        Assert.Single(_lua.Received, Complete);
        Assert.Equal((2, panel.maxSize), (panel.loadIdx, panel.curSize));
        Assert.Equal(0, SizeOf("default"));
    }

    [Fact]
    public void PausingStopsTheProgressAndHoldsTheNextKeyUntilResumed()
    {
        _content = new RemoteContent(A, B);
        _content.Hold("A");
        var panel = Open(_content, "A", "B");
        _lua.StepUntil(() => Percents().Count > 0, "no progress");

        panel.PauseDown();
        // Drops what was sent before the pause, so a message found below was sent during it.
        _lua.Clear();
        _lua.Run.StepFrames(5);
        _content.LetGo("A");
        // A download already running is not cut off by the pause. Its end shows in curSize, while
        // loadIdx stays at 0 until the panel is resumed.
        _lua.StepUntil(() => panel.curSize > 0, "the first key did not finish while paused");
        _lua.Run.StepFrames(5);

        Assert.Empty(_lua.Received);
        Assert.True(panel.isPause);
        Assert.Equal(0, panel.loadIdx);
        // Only B is left to fetch under the default label, so A did arrive and B was not started.
        Assert.Equal(SizeOf("B"), SizeOf("default"));

        // PauseDown is a toggle, so the second call resumes.
        panel.PauseDown();
        _lua.StepUntil(() => _lua.Received.Contains(Complete), "no completion after resuming");
        Assert.NotEmpty(Percents());
        Assert.Equal(2, panel.loadIdx);
    }

    [Fact]
    public void KeysBringingMoreThanMeasuredMakeTheNextKeyMeasureAgain()
    {
        // "late" brings B and an extra 40 kB that "default" never counted.
        _content = new RemoteContent(new("A", 30000, ["default"]), new("B", 20000, ["default", "late"]), new("X", 40000, ["late"]));
        // Held before the panel opens: the measurements below step frames, in which "late" may finish and "A" start.
        _content.Hold("A");
        // The key late brings 60000 bytes while the default label measures 50000. Adding up key
        // sizes would pass the total, so the expected values rest on what is still missing.
        var panel = Open(_content, "late", "A");
        var measured = SizeOf("default");
        var missingAfterLate = SizeOf("A");

        var atSecond = FirstPercentOfSecondKey(panel);
        Assert.Equal(measured, panel.maxSize);
        // Only A is missing after the first key: 50000 - 30000 = 20000, which is the 0.02 reported
        // as done.
        Assert.Equal(measured - missingAfterLate, panel.curSize);
        Assert.Equal((0.02, 0.05), (atSecond.Done, atSecond.Total));

        _content.LetGo("A");
        _lua.StepUntil(() => _lua.Received.Contains(Complete), "no completion");
        Assert.Equal(panel.maxSize, panel.curSize);
        Assert.All(Percents(), p => Assert.True(p.Fraction <= 1 && p.Done <= p.Total, $"{p} goes past the total"));
    }

    [Fact]
    public void AFailedKeyCountsAsDoneAndThePanelMovesOn()
    {
        _content = new RemoteContent(A, B);
        // The withdrawn asset fails with a 404, which must reach the log but not the scripts.
        _content.Withdraw("A");
        _content.Hold("B");
        using var log = new LogCapture();
        var panel = Open(_content, "A", "B");

        // A's 0.03 counts as done although nothing arrived, so the bar can still reach its end.
        // The size check below confirms that A remains undownloaded.
        Assert.Equal(0.03, FirstPercentOfSecondKey(panel).Done);
        _content.LetGo("B");
        _lua.StepUntil(() => _lua.Received.Contains(Complete), "no completion");
        Assert.Equal((2, panel.maxSize), (panel.loadIdx, panel.curSize));
        Assert.Equal(SizeOf("A"), SizeOf("default"));
        Assert.All(_lua.Received, r => Assert.True(r.StartsWith(Percent, StringComparison.Ordinal) || r == Complete, r));
        Assert.Contains(log.Errors, e => e.Contains("404", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptsReadThePanelAndItsNetwork()
    {
        // On an inactive object the panel can be read without content being set up. PauseDown
        // still works there and makes isPause true.
        var closed = new SceneObject("DownAssetsPanel");
        closed.SetActive(false);
        var panel = closed.AddComponent<DownAssetsPanel>();
        panel.PauseDown();
        _lua.DoString("function describe(p) return tostring(p.isPause) .. ' ' .. tostring(p.wifiNetwork) .. ' ' .. tostring(p.mobileNetwork) end");
        Assert.Equal("true true false", LuaManager.Instance.mLua!.Call("describe", panel));
    }

    private DownAssetsPanel Open(RemoteContentAsset[] assets, string[] keys)
    {
        _content = new RemoteContent(assets);
        return Open(_content, keys);
    }

    /// <summary>
    /// The order matters: content and catalog must be ready and the keys listed before the
    /// component is added, because adding it to an active object sets the panel going.
    /// </summary>
    private DownAssetsPanel Open(RemoteContent content, params string[] keys)
    {
        ResManager.Content = content.System;
        var load = content.System.LoadCatalog(content.CatalogAddress);
        _lua.StepUntil(() => load.IsDone, "the catalog did not load");
        Assert.True(load.Succeeded, load.Error);
        UserCenter.instance.preLoadAssetsList.AddRange(keys);
        return new SceneObject("DownAssetsPanel").AddComponent<DownAssetsPanel>();
    }

    /// <summary>Progress sent by the first key stops once the index moves on; what comes next is the second key's.</summary>
    private (double Fraction, double Done, double Total) FirstPercentOfSecondKey(DownAssetsPanel panel)
    {
        _lua.StepUntil(() => panel.loadIdx == 1, "the second key did not start");
        _lua.Clear();
        _lua.StepUntil(() => Percents().Count > 0, "no progress on the second key");
        return Percents()[0];
    }

    /// <summary>
    /// Returns the bytes still to be downloaded, so the value falls to 0 once everything under the
    /// key is cached. It steps frames while waiting, which lets running downloads move on as well.
    /// </summary>
    private long SizeOf(string keyOrLabel)
    {
        var size = _content!.System.GetDownloadSize(keyOrLabel);
        _lua.StepUntil(() => size.IsDone, "the size was not measured");
        size.Release();
        return size.Result;
    }

    /// <summary>
    /// A message is its name followed by fraction, done and total, separated by spaces. After the
    /// name, "0.6 0.03 0.05" becomes (0.6, 0.03, 0.05); the invariant culture keeps the point a
    /// decimal separator on any machine.
    /// </summary>
    private List<(double Fraction, double Done, double Total)> Percents() =>
        _lua.Named(Percent)
            .Select(line => line.Split(' ').Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => (v[0], v[1], v[2]))
            .ToList();
}
