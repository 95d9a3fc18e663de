/*
 * Times skeletal animation first on bare players, skeletons and meshes, then inside headless
 * engine frames, once with world renderers under a camera and once with UI images on a canvas. Run
 * builds one SkeletonData that all four measurements share, warms up its local functions and
 * passes them to Measure, which returns per-round times and mean bytes as Figures. Start gives the
 * players the same two tracks in every scene, and SwitchNow keeps the gaits changing in all but
 * the canvas one. Each scene must be warmed up before Measure, because Run succeeds only when the
 * byte counts are exactly zero.
 */
using System.Diagnostics;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;

namespace Bench.Skeletal;

/// <summary>
/// 200 skeletons of 30 bones and 20 slots, each playing a walk or run on track 0 (cross-fading to
/// the other every second) with a wave layered over it on track 1. Measured apart: the update
/// (time, two tracks applied, world transforms) and the mesh build, per frame for all 200; then
/// whole engine frames of 200 world skeleton renderers drawn by a camera. Several rounds each; the
/// median and the spread are printed with the targets.
/// </summary>
public sealed class SkeletonFrameBenchmark : IBenchmark
{
    private const int Count = 200;
    private const int UiCount = 20;
    private const int Rounds = 7;
    /// <summary>
    /// At 1/60 s a frame, a round covers 4 s of animation, so where SwitchNow runs, each skeleton
    /// changes gait four times in every round.
    /// </summary>
    private const int FramesPerRound = 240;
    private const float Frame = 1f / 60f;
    private const double TargetUpdateMilliseconds = 2.0;
    private const double TargetMeshMilliseconds = 1.0;

    public string Name => "skeleton-frame";

    public string Description => $"{Count} skeletons of {BenchSkeleton.Bones} bones and {BenchSkeleton.Slots} slots on two mixed tracks: update, mesh build, engine frame";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        var data = BenchSkeleton.Create();
        var skeletons = new Skeleton[Count];
        var players = new SkeletonPlayer[Count];
        var meshes = new SkeletonMesh[Count];
        for (var i = 0; i < Count; i++)
        {
            skeletons[i] = new Skeleton(data);
            players[i] = Start(new SkeletonPlayer(data), i);
            meshes[i] = new SkeletonMesh();
        }

        var frame = 0;
        // The captured frame counter runs on from warm-up into measurement, so the gait switches
        // keep their rhythm across rounds.
        void Update()
        {
            frame++;
            for (var i = 0; i < Count; i++)
            {
                SwitchNow(players[i], frame, i);
                players[i].Update(Frame);
                players[i].Apply(skeletons[i]);
            }
        }

        void Build()
        {
            // Meshes are built from whatever pose the last Update left; while Build is measured
            // alone the poses stand still, and every frame builds the same ones.
            for (var i = 0; i < Count; i++)
            {
                meshes[i].Build(skeletons[i], Color.White);
            }
        }

        // Warm up until every pool and list has grown.
        for (var i = 0; i < 300; i++)
        {
            Update();
            Build();
        }

        var update = Measure(Update);
        var mesh = Measure(Build);
        var engine = MeasureEngineFrames(data);
        var ui = MeasureCanvasFrames(data);

        // Only the two bare measurements have a time limit; the engine frames are judged on bytes
        // alone. Bytes is a mean over all frames, so a single allocation in any of them keeps it
        // above zero and fails the run.
        var met = update.Median <= TargetUpdateMilliseconds && mesh.Median <= TargetMeshMilliseconds
            && update.Bytes == 0 && mesh.Bytes == 0 && engine.Bytes == 0 && ui.Bytes == 0;
        output.WriteLine($"   update: {update} (target <= {TargetUpdateMilliseconds} ms per frame, 0 bytes)");
        output.WriteLine($"   mesh build: {mesh} (target <= {TargetMeshMilliseconds} ms per frame, 0 bytes)");
        output.WriteLine($"   engine frame with {Count} renderers and a camera: {engine} (target 0 bytes)");
        output.WriteLine($"   engine frame with {UiCount} UI skeletons on a canvas, rebuilt every frame: {ui} (target 0 bytes)");
        output.WriteLine($"   {meshes[0].Mesh.VertexCount} vertices and {meshes[0].Ranges.Count} draw call(s) per skeleton");
        return met;
    }

    private static SkeletonPlayer Start(SkeletonPlayer player, int i)
    {
        player.DefaultMix = 0.3f;
        // The start times are staggered by 0.01 s, from 0 to 1.99 s over 200 skeletons, so the
        // skeletons do not all evaluate the same pose.
        player.SetAnimation(0, i % 2 == 0 ? "walk" : "run", true).TrackTime = i * 0.01f;
        player.SetAnimation(1, "wave", true).Alpha = 0.6f;
        return player;
    }

    // Each skeleton cross-fades to the other gait once a second, at its own frame.
    private static void SwitchNow(SkeletonPlayer player, int frame, int i)
    {
        // Adding the index spreads the switches: skeleton 0 changes at frame 60, skeleton 59 at
        // frame 1, so with 200 skeletons three or four change in any one frame.
        if ((frame + i) % 60 == 0)
        {
            // Track 0 must already hold an animation, which Start sets; the wave on track 1 is
            // left alone.
            var walking = player.GetCurrent(0)!.Animation.Name == "walk";
            player.SetAnimation(0, walking ? "run" : "walk", true);
        }
    }

    private static Figures Measure(Action frame)
    {
        // Allocated before the first counter reading, so the harness's own array is not charged to
        // the measured code.
        var milliseconds = new double[Rounds];
        long bytes = 0;
        for (var r = 0; r < Rounds; r++)
        {
            // The counter covers the calling thread only; work done on other threads would not
            // show up in the bytes.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var f = 0; f < FramesPerRound; f++)
            {
                frame();
            }

            milliseconds[r] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / FramesPerRound;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }

        // Bytes are averaged over 7 x 240 = 1,680 frames, so 1,680 stray bytes in total would read
        // as 1.0 per frame.
        return new Figures(milliseconds, bytes / (double)(Rounds * FramesPerRound));
    }

    private static Figures MeasureEngineFrames(Engine.Skeletal.SkeletonData data)
    {
        using var run = new HeadlessRunner();
        new SceneObject("camera").AddComponent<Camera>();
        var renderers = new SkeletonRenderer[Count];
        for (var i = 0; i < Count; i++)
        {
            var renderer = new SceneObject($"skeleton {i}").AddComponent<SkeletonRenderer>();
            renderer.SkeletonData = data;
            // Rows of 20, 60 units apart: skeleton 45 lands at (300, 120).
            renderer.Transform.LocalPosition = new System.Numerics.Vector3(i % 20 * 60, i / 20 * 60, 0);
            // The order matters: the data is set before Initialize, and Start then needs a Player
            // that is not null.
            renderer.Initialize();
            Start(renderer.Player!, i);
            renderers[i] = renderer;
        }

        var frame = 0;
        void Step()
        {
            frame++;
            for (var i = 0; i < Count; i++)
            {
                // Switching comes before the engine step, so a new gait is already set when that
                // frame advances.
                SwitchNow(renderers[i].Player!, frame, i);
            }

            run.Step(Frame);
        }

        for (var i = 0; i < 300; i++)
        {
            Step();
        }

        return Measure(Step);
    }

    private static Figures MeasureCanvasFrames(Engine.Skeletal.SkeletonData data)
    {
        using var run = new HeadlessRunner();
        var canvas = new SceneObject("canvas", rectTransform: true).AddComponent<Engine.UI.Canvas>();
        for (var i = 0; i < UiCount; i++)
        {
            var image = new SceneObject($"skeleton {i}", rectTransform: true).AddComponent<SkeletonImage>();
            image.RectTransform.SetParent(canvas.RectTransform, worldPositionStays: false);
            // Rows of five around the canvas centre: skeleton 7 gets x = 2 * 120 - 240 = 0 and y =
            // 1 * 150 - 220 = -70.
            image.RectTransform.AnchoredPosition = new System.Numerics.Vector2(i % 5 * 120 - 240, i / 5 * 150 - 220);
            image.SkeletonData = data;
            image.Initialize();
            Start(image.Player!, i);
        }

        for (var i = 0; i < 300; i++)
        {
            run.Step(Frame);
        }

        // No gait switches here: each skeleton keeps the animations Start gave it.
        return Measure(() => run.Step(Frame));
    }

    private readonly record struct Figures(double[] Milliseconds, double Bytes)
    {
        /// <summary>
        /// Sorts a copy on every read, leaving the rounds in their measured order. With seven
        /// rounds the index is 3, the fourth smallest; an even count would give the upper of the
        /// two middle values.
        /// </summary>
        public double Median => Milliseconds.Order().ElementAt(Milliseconds.Length / 2);

        public override string ToString() =>
            $"median {Median:F3} ms per frame (rounds {Milliseconds.Min():F3}..{Milliseconds.Max():F3} ms), {Bytes:F1} bytes per frame";
    }
}
