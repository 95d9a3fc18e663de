/*
 * Compares the cost of an engine frame over 10,000 components with a plain loop over as many
 * virtual calls. Both sides are warmed up first, then AlternatingRatio runs the two local
 * functions over nine rounds, and each returns nanoseconds per frame. The engine side also records
 * allocated bytes in a variable shared with Run. The benchmark passes when the median ratio is at
 * most 3 and no round allocated anything on this thread.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Bench.Measuring;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;

namespace Bench.Core;

/// <summary>
/// A frame with 10,000 active components that each have an empty per-frame hook, against a plain
/// loop making the same number of virtual calls, timed alternately over several rounds.
/// </summary>
public sealed class ComponentFrameBenchmark : IBenchmark
{
    private const int Components = 10_000;
    private const int Frames = 2_000;
    private const double TargetRatio = 3.0;
    private const int Rounds = 9;

    public string Name => "component-frame";

    public string Description => "10,000 components with an empty per-frame hook vs a plain loop of virtual calls";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner();
        for (var i = 0; i < Components; i++)
        {
            new SceneObject($"o{i}").AddComponent<EmptyHook>();
        }

        var plain = new Callee[Components];
        for (var i = 0; i < plain.Length; i++)
        {
            plain[i] = new Callee();
        }

        // Warm up both paths (tiered JIT settles on the optimised code).
        for (var i = 0; i < 200; i++)
        {
            runner.Step(0.001f);
            PlainLoop(plain);
        }

        // Captured by EngineFrames, which raises it during the measurement, so it has its final
        // value only after Measure returns.
        long allocated = 0;
        var figure = AlternatingRatio.Measure(Rounds, EngineFrames, PlainFrames);
        var frame = figure.Measured.Median;
        var plainFrame = figure.Reference.Median;
        var ratio = figure.Ratio.Median;
        var perFrameBytes = (double)allocated / Frames;
        // The figures are nanoseconds per frame: 30,000 prints as 30.0 us, and divided by 10,000
        // components as 3.00 ns each.
        output.WriteLine($"   engine frame:        {frame / 1000:F1} us  ({frame / Components:F2} ns per component, median)");
        output.WriteLine($"   plain virtual calls: {plainFrame / 1000:F1} us  ({plainFrame / Components:F2} ns per call, median)");
        output.WriteLine($"   ratio:               {figure.Describe()}   target <= {TargetRatio:F1}");
        output.WriteLine($"   allocated per frame: {perFrameBytes:F2} bytes (at most {allocated} over {Frames} frames)   target 0");
        return ratio <= TargetRatio && allocated == 0;

        double EngineFrames()
        {
            // The counter covers the current thread alone, so allocations made by other threads do
            // not show in the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < Frames; f++)
            {
                runner.Step(0.001f);
            }

            var frameNs = Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames;
            // Keeps the worst round rather than the sum, so a single allocating round is enough to
            // fail the target of zero.
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            return frameNs;
        }

        double PlainFrames()
        {
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < Frames; f++)
            {
                PlainLoop(plain);
            }

            return Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames;
        }
    }

    private static void PlainLoop(Callee[] callees)
    {
        // Looping to the array's own length lets the JIT drop the bounds check, which leaves
        // little besides the calls themselves.
        for (var i = 0; i < callees.Length; i++)
        {
            callees[i].Call();
        }
    }

    // Neither side may inline its empty body away: both measure real virtual calls.
    private sealed class EmptyHook : Component
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected override void OnUpdate()
        {
        }
    }

    private class Callee
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public virtual void Call()
        {
        }
    }
}
