/*
 * The first tests drive a PreferenceStore directly and open the file again with a second store, so
 * a value counts as saved only once it is read back from disk. The later ones write through the
 * static Preferences while a HeadlessRunner steps frames, and check when the runtime saves. Both
 * routes meet in StoreFile, because the runner is given the same temporary folder. Frame lengths
 * are passed in by the tests, so most of the timing does not depend on the wall clock.
 */
using System.Text.Json;
using Engine.Headless;
using Engine.Services;
using TestSupport;

namespace Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StoreFile => _folder.Combine(PreferenceStore.FileName);

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        var store = new PreferenceStore(StoreFile);
        store.SetInt("level", 42);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("volume", 0.1f);
        // JSON has no number for NaN or infinity, so these two check that the store has another
        // way to write them.
        store.SetFloat("broken", float.NaN);
        store.SetFloat("far", float.PositiveInfinity);
        store.SetString("name", "Ärger \"quoted\" 名字\n");
        // Set and deleted before the save, so it must never reach the file.
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();
        Assert.False(store.HasUnsavedChanges);

        var reloaded = new PreferenceStore(StoreFile);
        Assert.Equal(42, reloaded.GetInt("level"));
        Assert.Equal(int.MinValue, reloaded.GetInt("negative"));
        // Compared without tolerance: the text form has to give back the very same float.
        Assert.Equal(0.1f, reloaded.GetFloat("volume"));
        Assert.True(float.IsNaN(reloaded.GetFloat("broken")));
        Assert.Equal(float.PositiveInfinity, reloaded.GetFloat("far"));
        Assert.Equal("Ärger \"quoted\" 名字\n", reloaded.GetString("name"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal("fallback", reloaded.GetString("gone", "fallback"));
    }

    [Fact]
    public void AKeyHoldsOneTypeAndOtherTypesReadTheirDefault()
    {
        var store = new PreferenceStore(StoreFile);
        store.SetInt("k", 3);
        // Replaces the int under the same key. GetInt then returns the caller's default of -1,
        // neither the old 3 nor a converted 2.5.
        store.SetFloat("k", 2.5f);
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k"));
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.True(store.HasKey("k"));
    }

    [Fact]
    public void DeleteAllEmptiesTheSavedFile()
    {
        var store = new PreferenceStore(StoreFile);
        store.SetInt("a", 1);
        store.SetString("b", "2");
        store.Save();
        store.DeleteAll();
        // DeleteAll needs this save to reach the disk; the file still holds both keys from the
        // first one.
        store.Save();

        var reloaded = new PreferenceStore(StoreFile);
        Assert.False(reloaded.HasKey("a"));
        Assert.False(reloaded.HasKey("b"));
    }

    /// <summary>
    /// Covers an empty file, a cut-off one, a wrong root, wrong value types and plain garbage. The
    /// second row would yield a = 1 if its missing brace were forgiven, so HasKey also shows that
    /// nothing partial is kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"floats\":{\"a\":\"soft\"}}")]
    [InlineData("{\"strings\":[\"a\"]}")]
    [InlineData("\u0000\u0001garbage")]
    public void ABrokenFileStartsEmptyWithAWarning(string contents)
    {
        File.WriteAllText(StoreFile, contents);
        // Must exist before the store, which reads the file and warns in its constructor.
        using var log = new LogCapture();

        var store = new PreferenceStore(StoreFile);
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));

        var warning = Assert.Single(log.Lines, m => m.Level == LogLevel.Warning);
        Assert.Contains(StoreFile, warning.Text);
        // The store stays usable after the warning, and its next save replaces the broken file.
        store.SetInt("a", 7);
        store.Save();
        Assert.Equal(7, new PreferenceStore(StoreFile).GetInt("a"));
    }

    [Fact]
    public void AMissingFileStartsEmptyQuietly()
    {
        using var log = new LogCapture();
        // Neither folder exists yet: loading must not complain about that, and Save has to create
        // them.
        var store = new PreferenceStore(_folder.Combine("sub/folder/prefs.json"));
        Assert.False(store.HasKey("a"));
        Assert.Empty(log.Lines);

        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(store.FilePath).GetInt("a"));
    }

    [Fact]
    public void ARuntimeSavesHalfASecondAfterTheLastChange()
    {
        using var run = new HeadlessRunner(_folder.Path);
        Preferences.SetInt("score", 1);
        run.StepFrames(10, 0.03f);
        Preferences.SetInt("score", 2);
        run.StepFrames(10, 0.03f);
        // 0.6 s have passed since the first change but only 0.3 s since the second, which
        // restarted the half-second wait. The next ten frames bring that to 0.6 s.
        Assert.False(File.Exists(StoreFile));

        run.StepFrames(10, 0.03f);
        Assert.True(File.Exists(StoreFile));
        Assert.Equal(2, new PreferenceStore(StoreFile).GetInt("score"));
        Assert.False(run.Runtime.Preferences.HasUnsavedChanges);
    }

    [Fact]
    public void ChangesEveryFrameAreStillSavedWithinTheMaximumDelay()
    {
        using var run = new HeadlessRunner(_folder.Path);
        var frame = 0;
        var savedAt = -1;
        // Gives up after 200 frames, or 10 s of frame time. savedAt then stays -1 and fails the
        // range check.
        while (frame < 200 && savedAt < 0)
        {
            // A change in every frame keeps restarting the short wait, so only the maximum delay
            // can bring about the save.
            Preferences.SetInt("frame", ++frame);
            run.Step(0.05f);
            if (File.Exists(StoreFile))
            {
                savedAt = frame;
            }
        }

        // Frames times 0.05 s gives the time of the save; the margin of 0.1 s is two frames.
        Assert.InRange(savedAt * 0.05, PreferenceStore.MaxDelaySeconds - 0.1, PreferenceStore.MaxDelaySeconds + 0.1);
        Assert.Equal(savedAt, new PreferenceStore(StoreFile).GetInt("frame"));
    }

    [Fact]
    public void WritersOnOtherThreadsLoseNothingWhileFramesSave()
    {
        using var run = new HeadlessRunner(_folder.Path);
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                Preferences.SetInt($"w{w}.{i}", i);
            }
        })).ToArray();
        // Frames keep running while the four tasks write, so saves overlap with changes. The limit
        // of 10 s is real time.
        Assert.True(run.StepUntilWithWallClock(() => writers.All(t => t.IsCompleted), TimeSpan.FromSeconds(10), 0.2f));
        // Another 1 s of frame time, longer than the half-second wait, so the last changes are on
        // disk before the file is read.
        run.StepFrames(5, 0.2f);

        var reloaded = new PreferenceStore(StoreFile);
        for (var w = 0; w < 4; w++)
        {
            Assert.Equal(1999, reloaded.GetInt($"w{w}.1999"));
            Assert.All(Enumerable.Range(0, 2000), i => Assert.True(reloaded.HasKey($"w{w}.{i}")));
        }
    }

    [Fact]
    public void QuittingSavesAtOnce()
    {
        using var run = new HeadlessRunner(_folder.Path);
        run.Step();
        Preferences.SetString("last", "quit");
        Application.Quit();
        // Read with the runner still alive and no further step, so the save must have happened
        // inside Quit.
        Assert.Equal("quit", new PreferenceStore(StoreFile).GetString("last"));
    }

    [Fact]
    public void ARuntimeShuttingDownSavesAndTheNextRunReadsIt()
    {
        // Leaving this block disposes the runner straight after the change, so shutdown has to
        // save without waiting for the delay.
        using (var first = new HeadlessRunner(_folder.Path))
        {
            first.Step();
            Preferences.SetFloat("volume", 0.25f);
        }

        using var second = new HeadlessRunner(_folder.Path);
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.True(JsonDocument.Parse(File.ReadAllText(StoreFile)).RootElement.TryGetProperty("floats", out _));
    }
}
