using System.Diagnostics;
using System.Numerics;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Engine.Tween;

namespace Bench.Tween;

/// <summary>
/// 10,000 running tweens in one frame: local-position tweens on 5,000 scene objects and float
/// getter/setter tweens on 5,000 more values, all endless so every measured frame moves them all.
/// Measures the whole frame with and without the tweens, and the bytes allocated per frame.
/// </summary>
public sealed class TweenFrameBenchmark : IBenchmark
{
    private const int Tweens = 10_000;
    private const int Frames = 1_000;
    private const double TargetMicroseconds = 2_000;

    public string Name => "tween-frame";

    public string Description => "10,000 running tweens (positions and float getter/setters): cost and allocation per frame";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner();
        var objects = new Transform[Tweens / 2];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject($"o{i}").Transform;
        }

        var baseline = MeasureFrame(runner, out _);

        var values = new float[Tweens / 2];
        for (var i = 0; i < objects.Length; i++)
        {
            TransformTweens.LocalMove(objects[i], new Vector3(i, 1f, 2f), 1f + i % 7 * 0.1f)
                .SetEase(Ease.InOutQuad)
                .SetLoops(-1, LoopType.Yoyo);
        }

        for (var i = 0; i < values.Length; i++)
        {
            var slot = i;
            global::Engine.Tween.Tweens.To(() => values[slot], v => values[slot] = v, 100f, 0.5f + i % 5 * 0.1f)
                .SetEase(Ease.OutBounce)
                .SetLoops(-1, LoopType.Restart);
        }

        var withTweens = MeasureFrame(runner, out var allocated);
        var creationBytes = MeasureCreation(objects[0]);
        var running = global::Engine.Tween.Tweens.ActiveCount;
        var perTweenNs = (withTweens - baseline) * 1000 / Tweens;
        var perFrameBytes = (double)allocated / Frames;
        output.WriteLine($"   running tweens:      {running}");
        output.WriteLine($"   frame without:       {baseline:F1} us");
        output.WriteLine($"   frame with tweens:   {withTweens:F1} us   target <= {TargetMicroseconds:F0} us");
        output.WriteLine($"   per tween:           {perTweenNs:F1} ns");
        output.WriteLine($"   allocated per frame: {perFrameBytes:F2} bytes ({allocated} over {Frames} frames)   target 0");
        output.WriteLine($"   making one tween:    {creationBytes} bytes (the tween with its getter and setter)");
        return running == Tweens && withTweens <= TargetMicroseconds && allocated == 0;
    }

    /// <summary>Bytes allocated by starting (and killing) one local-position tween.</summary>
    private static long MeasureCreation(Transform t)
    {
        TransformTweens.LocalMove(t, Vector3.One, 1f).Kill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        TransformTweens.LocalMove(t, Vector3.One, 1f).Kill();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The best average frame time of a few rounds, in microseconds.</summary>
    private static double MeasureFrame(HeadlessRunner runner, out long allocated)
    {
        // Warm up, so tiered compilation has settled on the optimised code.
        runner.StepFrames(200, 1f / 60);
        var best = double.MaxValue;
        allocated = 0;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            runner.StepFrames(Frames, 1f / 60);
            var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Frames;
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, us);
        }

        return best;
    }
}
