using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;

namespace Bench.Core;

/// <summary>
/// A frame with 10,000 active components that each have an empty per-frame hook, against a plain
/// loop making the same number of virtual calls, measured side by side in one run.
/// </summary>
public sealed class ComponentFrameBenchmark : IBenchmark
{
    private const int Components = 10_000;
    private const int Frames = 2_000;
    private const double TargetRatio = 3.0;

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

        var best = double.MaxValue;
        var bestPlain = double.MaxValue;
        long allocated = 0;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < Frames; f++)
            {
                runner.Step(0.001f);
            }

            var frameNs = Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames;
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            start = Stopwatch.GetTimestamp();
            for (var f = 0; f < Frames; f++)
            {
                PlainLoop(plain);
            }

            var plainNs = Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames;
            best = Math.Min(best, frameNs);
            bestPlain = Math.Min(bestPlain, plainNs);
        }

        var ratio = best / bestPlain;
        var perFrameBytes = (double)allocated / Frames;
        output.WriteLine($"   engine frame:        {best / 1000:F1} us  ({best / Components:F2} ns per component)");
        output.WriteLine($"   plain virtual calls: {bestPlain / 1000:F1} us  ({bestPlain / Components:F2} ns per call)");
        output.WriteLine($"   ratio:               {ratio:F2}   target <= {TargetRatio:F1}");
        output.WriteLine($"   allocated per frame: {perFrameBytes:F2} bytes ({allocated} over {Frames} frames)   target 0");
        return ratio <= TargetRatio && allocated == 0;
    }

    private static void PlainLoop(Callee[] callees)
    {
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
