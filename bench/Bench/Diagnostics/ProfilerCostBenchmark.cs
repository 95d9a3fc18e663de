/*
 * Times 3,000 headless frames of a synthetic scene in two ways: through the runner's own step, and
 * through a hand-kept copy of the loop's steps that leaves the profiler out. Run builds the scene,
 * warms both paths, then lets AlternatingRatio call Engine and Reference in swapped order for
 * three states: profiler off, recording, and recording with attribution. Both sides drive the same
 * runner and scene, so they differ only in how a frame is run. The verdict rests on the off state
 * alone; the other figures are printed for information.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Bench.Measuring;
using Engine;
using Engine.Headless;
using Engine.Loop;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Bench.Diagnostics;

/// <summary>
/// The frame profiler's cost. Off: the engine's frame against the same frame built without the profiler's marks
/// (the loop's steps called one after the other, as the loop ran them before it had a profiler), timed alternately.
/// On: recording, and recording with every component, system and script attributed, against off.
/// </summary>
public sealed class ProfilerCostBenchmark : IBenchmark
{
    private const int Objects = 2_000;
    private const int Images = 300;
    private const int Frames = 3_000;
    private const int Rounds = 15;

    /// <summary>"None measurable": the median within 2% of the loop without the profiler, the noise of the loop against itself on a shared machine.</summary>
    private const double OffTarget = 1.02;

    public string Name => "profiler-cost";

    public string Description => "the frame profiler off (vs the loop without it) and on (recording, attributing)";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner();
        Build();
        var runtime = runner.Runtime;
        // Both paths are stepped in turn, so each has run 300 times over the scene before anything
        // is timed.
        for (var i = 0; i < 300; i++)
        {
            runner.Step(0.001f);
            ReferenceFrame(runner);
        }

        long offBytes = 0;
        long onBytes = 0;
        // The reference against itself shows how far a ratio strays from 1 on this machine with no
        // real difference. It is printed to help read the other ratios and takes no part in the
        // verdict.
        var noise = AlternatingRatio.Measure(Rounds, () => Reference(runner), () => Reference(runner));
        // The byte counter is also written during the warm-up round AlternatingRatio runs first,
        // so an allocation in that round counts too.
        var off = AlternatingRatio.Measure(Rounds, () => Engine(runner, ref offBytes), () => Reference(runner));
        RatioFigure recording;
        using (runtime.Profiler.Record())
        {
            // Fifty frames run with recording already on, outside both the timing and the byte
            // count, so the cost of starting to record stays out of the figures.
            runner.StepFrames(50, 0.001f);
            recording = AlternatingRatio.Measure(Rounds, () => Engine(runner, ref onBytes), () => Reference(runner));
        }

        long attributingBytes = 0;
        RatioFigure attributing;
        using (runtime.Profiler.Record(attribute: true))
        {
            runner.StepFrames(50, 0.001f);
            attributing = AlternatingRatio.Measure(Rounds, () => Engine(runner, ref attributingBytes), () => Reference(runner));
        }

        output.WriteLine($"   scene: {Objects} objects with an update hook, {Images} UI images; {Frames} frames a round; {MachineLoad.Describe()}");
        output.WriteLine($"   frame without the profiler: {off.Reference.Median / 1000:F1} us (median)");
        output.WriteLine($"   without / without (noise):  {noise.Describe("F4")}");
        output.WriteLine($"   off / without:              {off.Describe("F4")}   target <= {OffTarget:F2} (none measurable)");
        output.WriteLine($"   recording / without:        {recording.Describe("F3")}   (printed)");
        output.WriteLine($"   attributing / without:      {attributing.Describe("F3")}   (printed)");
        output.WriteLine($"   allocated per frame: off {offBytes / (double)Frames:F2} B, recording {onBytes / (double)Frames:F2} B, attributing {attributingBytes / (double)Frames:F2} B   target 0 off");
        // The ratio is the median of the per-round ratios, not the ratio of the two medians. With
        // a reference of 100 us, a typical off frame of 101.5 us gives 1.015 and passes, while 103
        // us gives 1.03 and fails. A single byte allocated in one pass also fails the run.
        return off.Ratio.Median <= OffTarget && offBytes == 0;
    }

    private static void Build()
    {
        for (var i = 0; i < Objects; i++)
        {
            new SceneObject($"o{i}").AddComponent<Spinner>();
        }

        var canvas = new SceneObject("canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < Images; i++)
        {
            var image = new SceneObject($"image{i}", rectTransform: true);
            image.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            image.RectTransform!.SizeDelta = new Vector2(20, 20);
            // Lays the images out in rows of 30, 22 units apart, so the 20-unit images do not
            // overlap. Image 31 lands at (22, 22) and the last, 299, at (638, 198).
            image.RectTransform.AnchoredPosition = new Vector2(i % 30 * 22, i / 30 * 22);
            image.AddComponent<Image>();
        }
    }

    /// <summary>
    /// Returns the mean nanoseconds per frame of one pass. The bytes are for the whole pass, and
    /// the largest pass so far is kept, so a later clean pass cannot hide an earlier one that
    /// allocated.
    /// </summary>
    private static double Engine(HeadlessRunner runner, ref long allocated)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var f = 0; f < Frames; f++)
        {
            runner.Step(0.001f);
        }

        var ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames;
        allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        return ns;
    }

    /// <summary>
    /// Mirrors the timing in Engine without the byte count, which Engine takes outside its own
    /// timed span, so the two times stay comparable.
    /// </summary>
    private static double Reference(HeadlessRunner runner)
    {
        var start = Stopwatch.GetTimestamp();
        for (var f = 0; f < Frames; f++)
        {
            ReferenceFrame(runner);
        }

        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / Frames;
    }

    /// <summary>The frame loop's steps without the profiler: its test, its marks and its attributing passes left out.</summary>
    private static void ReferenceFrame(HeadlessRunner runner)
    {
        ((ManualClock)runner.Runtime.Clock).Advance(0.001f);
        // The calls below have to match the engine loop's steps and their order. If the loop
        // gains, loses or moves a step and this copy does not, the ratio measures that difference
        // instead of the profiler's cost. The clock advances by the same 0.001 s that Engine
        // passes to Step.
        var r = runner.Runtime;
        var loop = r.Loop;
        loop.AdvanceClock();
        loop.RunPhase(FramePhase.Input);
        r.MainThread.Drain();
        r.Components.RunStarts();
        loop.RunFixedSteps(r.Time);
        loop.RunPhase(FramePhase.PointerEvents);
        r.Components.RunUpdate();
        r.Routines.RunFrame();
        loop.RunPhase(FramePhase.Update);
        r.Components.RunLateUpdate();
        loop.RunPhase(FramePhase.Layout);
        loop.RunPhase(FramePhase.Render);
        r.Routines.RunEndOfFrame();
        loop.RunEndOfFrameCallbacks();
        loop.RunPhase(FramePhase.EndOfFrame);
        r.Destruction.RunDeferred();
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        /// <summary>
        /// Keeps the hook a real call with a tiny body, so the frame is mostly the loop's own work
        /// and a small added cost per component remains visible.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected override void OnUpdate() => _angle += 0.5f;
    }
}
