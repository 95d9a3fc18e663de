/*
 * Builds one six-curve clip and shares it among a thousand scene objects, each with its own
 * animator and sprite, then steps a headless runner and reads the clock and the thread's
 * allocation counter around the timed frames. The same clip's first curve is afterwards evaluated
 * alone in a tight loop. Run passes only when frame time, allocated bytes and evaluation time all
 * meet their targets.
 */
using System.Diagnostics;
using Engine.Animation;
using Engine.Headless;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;

namespace Bench.Animation;

/// <summary>
/// Steady frames of many animators playing a looping clip of position, scale, rotation, colour and
/// float curves: what a frame costs and that it allocates nothing; and the cost of one curve
/// evaluation. (Clip events go through the object's message dispatch and are left out here.)
/// </summary>
public sealed class AnimationFrameBenchmark : IBenchmark
{
    private const int Objects = 1_000;
    private const int Frames = 600;
    private const double TargetFrameMilliseconds = 2.0;
    private const double TargetEvaluateNanoseconds = 50.0;

    public string Name => "animation-frame";

    public string Description => $"{Objects} animators, 6 curves each, per steady frame; curve evaluation";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var run = new HeadlessRunner();
        var clip = MakeClip();
        for (var i = 0; i < Objects; i++)
        {
            var obj = new SceneObject($"o{i}");
            obj.AddComponent<Sprite>();
            var animator = obj.AddComponent<Animator>();
            animator.AddState("idle", clip, loop: true);
            // The float cast matters: integer division would give 0 for each animator. With it the
            // values run from 0 to 0.999, one apart for each object.
            animator.Play("idle", i / (float)Objects);
        }

        // Warm-up frames come before either counter is read, so that first-use compilation and
        // one-time allocations stay out of the result.
        run.StepFrames(60);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        run.StepFrames(Frames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var frameMs = elapsed.TotalMilliseconds / Frames;

        var evaluateNs = MeasureEvaluate(clip.Curves[0].Curve);
        var met = frameMs <= TargetFrameMilliseconds && allocated == 0 && evaluateNs <= TargetEvaluateNanoseconds;
        output.WriteLine($"   frame: {frameMs:F3} ms (target <= {TargetFrameMilliseconds} ms), {allocated} bytes allocated over {Frames} frames (target 0)");
        output.WriteLine($"   curve evaluate: {evaluateNs:F1} ns (target <= {TargetEvaluateNanoseconds} ns)");
        return met;
    }

    private static AnimationClip MakeClip()
    {
        var clip = new AnimationClip("idle", AnimationWrapMode.Loop);
        var wave = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, -1f), new Keyframe(2f, 0f));
        // Tangents are smoothed before the curve goes to the clip, where three of the six
        // properties use it.
        for (var i = 0; i < wave.Length; i++)
        {
            wave.SmoothTangents(i);
        }

        clip.SetCurve<Transform>(string.Empty, "LocalPosition.X", wave);
        clip.SetCurve<Transform>(string.Empty, "LocalPosition.Y", wave);
        clip.SetCurve<Transform>(string.Empty, "LocalScale.X", Curve.EaseInOut(0f, 1f, 2f, 2f));
        clip.SetCurve<Transform>(string.Empty, "LocalEulerAngles.Z", Curve.Linear(0f, 0f, 2f, 360f));
        clip.SetCurve<Sprite>(string.Empty, "Color.A", Curve.EaseInOut(0f, 0f, 2f, 1f));
        clip.SetCurve<Sprite>(string.Empty, "Brightness", wave);
        return clip;
    }

    private static double MeasureEvaluate(Curve curve)
    {
        const int Count = 2_000_000;
        var sum = 0f;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Count; i++)
        {
            // The mask repeats the index from 0 to 1023, so times run from 0 to 2.046: those past
            // index 1000 lie beyond the last key at 2.
            sum += curve.Evaluate((i & 1023) * 0.002f);
        }

        watch.Stop();
        GC.KeepAlive(sum);
        // Milliseconds times 1e6 are nanoseconds: 100 ms for 2,000,000 calls is 50 ns each, just
        // within the target.
        return watch.Elapsed.TotalMilliseconds * 1e6 / Count;
    }

    /// <summary>
    /// The clip names these members as strings, "Color.A" and "Brightness", so renaming one here
    /// means changing MakeClip too.
    /// </summary>
    public sealed class Sprite : Component
    {
        public float Brightness;

        public Color Color { get; set; } = Color.White;
    }
}
