using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using App.Running;
using Bench.Measuring;
using DevStack.Services;
using Engine.Content;
using Engine.Headless;
using Engine.Services;
using Host.Resources;
using Host.Sdk;
using Host.Shell;
using HostTestSupport;

namespace Bench.Boot;

/// <summary>
/// One start of the program, in a process of its own: the sample game as it ships (its own scripts and "preload"
/// content) booted from the boot scene to its first screen against the local services on loopback, once with an
/// empty content cache (the "preload" content is downloaded) and once warm. Methods compile as in the program, with
/// its compile profile kept in the given folder. The clock is stepped by hand at 60 frames a second with a
/// millisecond of wall time between frames (so answers from other threads arrive within the clock's time-outs), and
/// the splash's three seconds of clock cost about 0.2 s of wall time. Every frame is timed, in wall time and in the
/// main thread's own CPU time (which a loaded machine does not stretch): none may take longer than a frame at 60 per
/// second.
/// </summary>
internal static class BootSession
{
    /// <summary>The command-line switch that runs one start: <c>--boot-session PROFILE-FOLDER</c>.</summary>
    public const string Switch = "--boot-session";

    private const double ColdTargetSeconds = 5;
    private const double WarmTargetSeconds = 2;
    // At 60 frames a second: the splash alone holds the boot for 180 frames.
    private const int ColdTargetFrames = 900;
    private const int WarmTargetFrames = 300;
    private const double FrameTargetMilliseconds = 16;
    private const int LongestShown = 4;
    // Two seconds of the first screen: collections put off until it come here.
    private const int AfterFirstScreen = 120;

    private static readonly string[] Phases =
    [
        ControllerCommand.CMD_PRIVACY_BACK,
        ControllerCommand.CMD_INIT_COMPLETE,
        ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE,
        ControllerCommand.LUA_INIT_PERCENT,
        ControllerCommand.LUA_INIT_COMPLETE,
        ControllerCommand.CLOSE_INIT_PANEL,
    ];

    // With BOOT_BENCH_JIT set, the methods each of the longest frames compiled, by namespace.
    private static JitTrace? _trace;
    private static AheadCompiler? _ahead;

    public static bool Run(string profileFolder, TextWriter output)
    {
        using var trace = Environment.GetEnvironmentVariable("BOOT_BENCH_JIT") is null ? null : new JitTrace();
        _trace = trace;
        var profiled = File.Exists(Path.Combine(profileFolder, JitProfile.FolderName, JitProfile.FileName));
        var ahead = JitProfile.Start(profileFolder);
        _ahead = ahead;
        var sinceStart = Stopwatch.StartNew();
        var aheadSeconds = 0.0;
        ahead.Completion.ContinueWith(_ => aheadSeconds = sinceStart.Elapsed.TotalSeconds, TaskScheduler.Default);
        output.WriteLine($"      compiled ahead: the program's own code on {AheadCompiler.DefaultWorkers} threads{(profiled ? ", and the last start's profile" : "; no profile yet")}");
        Log.WriteToConsole = false;
        using var build = new BootContentBuild(fixtures: false);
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
            var bootAt = sinceStart.Elapsed.TotalSeconds;
            var waited = JitProfile.AwaitCompiledBoot(ahead).TotalSeconds;
            var cold = Measure(build, dataPath);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      compiled ahead by the cold cache's first screen: {ahead.Compiled} methods{(ahead.Completion.IsCompleted ? $", all of them, in {aheadSeconds:F2} s" : ", still going")}; the boot was ready {bootAt:F2} s after the compiling began and waited {waited:F2} s more for it"));

            var warm = Measure(build, dataPath);
            output.WriteLine($"      load average {File.ReadAllText("/proc/loadavg").Trim()} on {Environment.ProcessorCount} cores");
            var met = Report(output, "cold cache", cold, ColdTargetFrames, ColdTargetSeconds);
            met &= Report(output, "warm cache", warm, WarmTargetFrames, WarmTargetSeconds);
            return met;
        }
        finally
        {
            HostSettings.Current = new HostSettings();
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try
            {
                Directory.Delete(dataPath, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Report(TextWriter output, string name, BootRun run, int targetFrames, double targetSeconds)
    {
        output.WriteLine($"      {name}: {run.Frames.Count} frames ({run.Clock:F2} s of clock), {run.Wall.TotalSeconds:F2} s wall   target <= {targetFrames} frames, <= {targetSeconds} s wall");
        output.WriteLine($"         {run.Breakdown}");
        if (!run.Reached)
        {
            output.WriteLine("         the first screen was not reached");
            return false;
        }

        // The target is the main thread's own work; wall time, which waits for a core on a loaded machine, is shown beside it.
        var longest = run.Frames.OrderByDescending(f => f.CpuMilliseconds).Take(LongestShown).ToList();
        var over = run.Frames.Count(f => f.CpuMilliseconds > FrameTargetMilliseconds);
        output.WriteLine($"         longest frame: {Describe(longest[0])}   target <= {FrameTargetMilliseconds} ms CPU; {over} frames over it");
        output.WriteLine("         next longest: " + string.Join(", ", longest.Skip(1).Select(Describe)));
        var longestWall = run.Frames.MaxBy(f => f.Milliseconds)!;
        output.WriteLine($"         longest in wall time: {Describe(longestWall)}; {run.Frames.Count(f => f.Milliseconds > FrameTargetMilliseconds)} frames over {FrameTargetMilliseconds} ms wall");
        var after = run.Afterwards.MaxBy(f => f.CpuMilliseconds)!;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"         before the first frame: {run.StartMilliseconds:F2} ms starting the boot scene; no-collection region {run.Region}"));
        output.WriteLine($"         after the first screen ({AfterFirstScreen} frames): longest {Describe(after)}; {run.Afterwards.Count(f => f.CpuMilliseconds > FrameTargetMilliseconds)} frames over {FrameTargetMilliseconds} ms CPU");
        var scripts = run.Frames.Where(f => f.Index >= run.ScriptsFrom && f.Index <= run.ScriptsTo).MaxBy(f => f.CpuMilliseconds)!;
        output.WriteLine($"         of the script start (frames {run.ScriptsFrom} to {run.ScriptsTo}, the VM's start to LUA_INIT_COMPLETE): {Describe(scripts)}   target <= {FrameTargetMilliseconds} ms CPU");
        if (_trace is not null)
        {
            _trace.Show(output, longest.Select(f => (f.Index, f.Began, f.Ended)));
        }

        return run.Frames.Count <= targetFrames && run.Wall.TotalSeconds <= targetSeconds && longest[0].CpuMilliseconds <= FrameTargetMilliseconds;
    }

    private static string Describe(TimedFrame frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame.CpuMilliseconds:F2} ms CPU ({frame.Milliseconds:F2} ms wall, {frame.CompilingMilliseconds:F2} ms compiling, {frame.Collections} collections pausing {frame.PausedMilliseconds:F2} ms; frame {frame.Index}, after {frame.Phase})");

    private static BootRun Measure(BootContentBuild build, string dataPath)
    {
        ResetHost();
        NativeSdkBridge.Current = ConsentingSdkBridge.Create();
        using var runner = new HeadlessRunner(dataPath);
        runner.Runtime.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        BootSettings.Current = build.Settings(Path.Combine(dataPath, "content-cache"));
        using var content = new ContentSystem(BootSettings.Current.ToContentSettings());
        var frames = new List<TimedFrame>(capacity: 1000);
        var phases = new Dictionary<string, int>();
        var phase = "start";
        var bus = EventDispatcher.GameWorld;
        var marks = Phases.ToDictionary(name => name, name => (MyEventHandlerX)(_ =>
        {
            phases.TryAdd(name, frames.Count);
            phase = name;
            return null;
        }));
        foreach (var (name, mark) in marks)
        {
            bus.AddEventListener(name, mark);
        }

        int[] collectionsBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var collected = new List<string>();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var heapBefore = GC.GetGCMemoryInfo().HeapSizeBytes;
        var aheadAtStart = _ahead?.Compiled ?? 0;
        var startCall = Stopwatch.StartNew();
        var clock = Stopwatch.StartNew();
        BootScene.Start(content);
        var startMilliseconds = startCall.Elapsed.TotalMilliseconds;
        var regionHeld = -1;
        while (!phases.ContainsKey(ControllerCommand.CLOSE_INIT_PANEL) && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            frames.Add(TimeFrame(runner, frames.Count, phase));
            if (frames[^1].Collections > 0)
            {
                collected.Add(DescribeCollection(frames.Count - 1));
            }

            if (regionHeld < 0 && !NoCollectionRegion.IsActive && !phases.ContainsKey(ControllerCommand.CLOSE_INIT_PANEL))
            {
                regionHeld = frames.Count - 1;
            }
        }

        var elapsed = clock.Elapsed;
        var bootCollections = string.Join(", ", collectionsBefore.Select((before, generation) => $"{GC.CollectionCount(generation) - before} of generation {generation}"));
        var allocated = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / 1e6;
        bootCollections += string.Create(CultureInfo.InvariantCulture, $"; {allocated:F1} MB allocated to the first screen, heap {heapBefore / 1e6:F1} MB before; in frames: {(collected.Count == 0 ? "none" : string.Join("; ", collected))}");
        var region = (regionHeld < 0 ? "held to the first screen" : $"not in force from frame {regionHeld}") + $"; {aheadAtStart} methods compiled ahead when the boot scene started";
        var afterwards = new List<TimedFrame>(AfterFirstScreen);
        var collectedAfter = new List<string>();
        for (var i = 0; i < AfterFirstScreen; i++)
        {
            afterwards.Add(TimeFrame(runner, frames.Count + i, "the first screen"));
            if (afterwards[^1].Collections > 0)
            {
                collectedAfter.Add(DescribeCollection(afterwards[^1].Index));
            }
        }

        region += $"; collections after the first screen in frames: {(collectedAfter.Count == 0 ? "none" : string.Join("; ", collectedAfter))}";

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
        var breakdown = string.Join(", ", Phases.Where(phases.ContainsKey).Select(name => $"{name} at {phases[name]}")) + $"; collections: {bootCollections}";
        return new BootRun(
            phases.ContainsKey(ControllerCommand.CLOSE_INIT_PANEL),
            frames,
            elapsed,
            gameSeconds,
            breakdown,
            phases.GetValueOrDefault(ControllerCommand.LUA_INIT_PERCENT),
            phases.GetValueOrDefault(ControllerCommand.LUA_INIT_COMPLETE),
            startMilliseconds,
            region,
            afterwards);
    }

    private static TimedFrame TimeFrame(HeadlessRunner runner, int index, string phase)
    {
        var cpu = ThreadCpuClock.Milliseconds();
        var compiling = JitInfo.GetCompilationTime(currentThread: true);
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var start = Stopwatch.GetTimestamp();
        var began = DateTime.UtcNow;
        runner.Step();
        var wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var frame = new TimedFrame(
            index,
            wall,
            ThreadCpuClock.Milliseconds() - cpu,
            (JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds,
            GC.CollectionCount(0) - collections,
            (GC.GetTotalPauseDuration() - paused).TotalMilliseconds,
            phase,
            began,
            DateTime.UtcNow);
        Thread.Sleep(1);
        return frame;
    }

    // The last collection only: two in one frame show as the later one.
    private static string DescribeCollection(int frame)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var pause = info.PauseDurations.ToArray().Sum(p => p.TotalMilliseconds);
        return string.Create(CultureInfo.InvariantCulture, $"{frame}: gen {info.Generation}{(info.Concurrent ? " background" : "")} pausing {pause:F1} ms, {info.PromotedBytes / 1e6:F1} MB promoted");
    }

    private static void ResetHost()
    {
        SdkLayer.Reset();
        ObjectPool.Reset();
        ResManager.Content = null;
        UserCenter.instance.webInfo = null;
        UserCenter.instance.luaInit = false;
    }

    /// <summary>
    /// One frame's wall time, the main thread's CPU time in it and the part of that spent compiling methods on first
    /// use, the garbage collections in it and the time they paused the program, the last boot step seen before it
    /// began, and when it began and ended (UTC, for <see cref="JitTrace"/>).
    /// </summary>
    private sealed record TimedFrame(
        int Index,
        double Milliseconds,
        double CpuMilliseconds,
        double CompilingMilliseconds,
        int Collections,
        double PausedMilliseconds,
        string Phase,
        DateTime Began,
        DateTime Ended);

    /// <summary>
    /// A boot to its first screen: its frames, the boot scene's start call before them (the no-collection region's own
    /// collection is there), how long that region held, and the frames after the first screen, which pay for what
    /// the region put off.
    /// </summary>
    private sealed record BootRun(
        bool Reached,
        List<TimedFrame> Frames,
        TimeSpan Wall,
        float Clock,
        string Breakdown,
        int ScriptsFrom,
        int ScriptsTo,
        double StartMilliseconds,
        string Region,
        List<TimedFrame> Afterwards);
}
