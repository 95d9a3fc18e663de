/*
 * Fills a timer with 20,000 tasks that cannot come due during the run, then calls its Update
 * directly and reports the time and allocation per call. The headless runner only hosts the
 * component; its frames are not stepped, so the engine's frame cost stays out of the figure.
 */
using System.Diagnostics;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Timing;

namespace Bench.Host;

/// <summary>The timer's per-frame cost with 10,000 time tasks and 10,000 frame tasks pending, none due.</summary>
public sealed class TimerBenchmark : IBenchmark
{
    private const int Tasks = 10_000;
    private const int Frames = 2_000;
    private const double TargetMs = 0.5;

    public string Name => "timer";

    public string Description => "timer frame with 10,000 pending time tasks and 10,000 pending frame tasks";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner();
        var timers = new SceneObject("timers").AddComponent<TimerManager>();
        Action nothing = static () => { };
        for (var i = 0; i < Tasks; i++)
        {
            // An hour, and a million frames, lie far beyond the 100 + 5 × 2,000 = 10,100 updates
            // made below, so no callback runs inside the measure.
            timers.AddTimeTask(nothing, 1, ETimeUnit.Hour);
            timers.AddFrameTask(nothing, 1_000_000);
        }

        var timer = timers.myTimer;
        for (var i = 0; i < 100; i++)
        {
            timer.Update();
        }

        var best = double.MaxValue;
        long allocated = 0;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < Frames; f++)
            {
                timer.Update();
            }

            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            // Time keeps the best round, which other load on the machine disturbs least, while
            // allocation keeps the worst, so one allocating round is enough to miss the target of
            // 0.
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, ms);
        }

        output.WriteLine($"   pending: {timer.TimeTaskCount} time tasks, {timer.FrameTaskCount} frame tasks");
        output.WriteLine($"   per frame: {best:F3} ms   target <= {TargetMs} ms");
        output.WriteLine($"   allocated: {allocated} bytes over {Frames} frames   target 0");
        return best <= TargetMs && allocated == 0;
    }
}
