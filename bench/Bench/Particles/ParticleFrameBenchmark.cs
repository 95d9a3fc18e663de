/*
 * Measures the same particle load twice, each time in a scene newly made by Build. MeasureHeadless
 * steps a fixed number of frames and records time and allocated bytes; MeasureWindow draws for a
 * fixed time and counts frames. Both warm up first, so that filling the systems and start-up work
 * stay out of the figures, and both count the live particles at the end. Run prints the two passes
 * but decides on the headless one alone.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Headless;
using Engine.Maths;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Bench.Particles;

/// <summary>
/// 10,000 live particles in 10 systems with the usual modules on (shape, ranges, gravity, velocity,
/// size and colour over life, rotation, a texture sheet): what updating and drawing them costs a
/// frame, headless (simulation and mesh building, no GPU) and in a real window under Xvfb.
/// </summary>
public sealed class ParticleFrameBenchmark : IBenchmark
{
    private const int Systems = 10;
    /// <summary>
    /// Serves as each system's cap and, times Systems, as the live count of 10,000 that Run
    /// demands.
    /// </summary>
    private const int PerSystem = 1_000;
    private const int Frames = 600;
    private const double TargetFrameMilliseconds = 4.0;
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private static readonly TimeSpan WindowPass = TimeSpan.FromSeconds(3);

    public string Name => "particles";

    public string Description => $"{Systems * PerSystem:N0} live particles in {Systems} systems: update and draw per frame";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        var (frameMs, allocated, live) = MeasureHeadless();
        var (windowFps, windowLive) = MeasureWindow();
        output.WriteLine($"   headless frame (update + meshes): {frameMs:F3} ms with {live:N0} live particles (target <= {TargetFrameMilliseconds} ms)");
        output.WriteLine($"   allocated over {Frames} steady frames: {allocated} bytes (target 0)");
        output.WriteLine($"   in a {WindowWidth}x{WindowHeight} window: {windowFps:F1} frames per second with {windowLive:N0} live particles ({1000.0 / windowFps:F2} ms a frame)");
        // The live count must match exactly, because partly empty systems would make a frame look
        // cheaper than it should.
        return frameMs <= TargetFrameMilliseconds && allocated == 0 && live == Systems * PerSystem;
    }

    private static (double FrameMs, long Allocated, int Live) MeasureHeadless()
    {
        using var run = new HeadlessRunner();
        var systems = Build();
        run.StepFrames(180);
        // Counts only the current thread's bytes, so both readings are taken on the thread that
        // steps the frames, after the warm-up.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        run.StepFrames(Frames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        // Read before the Sum below, so that nothing the count allocates is charged to the frames.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return (elapsed.TotalMilliseconds / Frames, allocated, systems.Sum(s => s.ParticleCount));
    }

    private static (double Fps, int Live) MeasureWindow()
    {
        // The display must exist before the window opens. The using declarations dispose in
        // reverse order, so the platform goes first and the display last.
        using var display = VirtualDisplay.Ensure(WindowWidth, WindowHeight);
        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-particles") });
        // With the frame limit off, the rate reflects what a frame costs and not a cap.
        using var platform = new DesktopPlatform(runtime, new DesktopOptions { Title = "Particles", Width = WindowWidth, Height = WindowHeight, Resizable = false, LimitFrameRate = false, Audio = false, KeepLastFrame = false });
        var systems = Build();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(2.5))
        {
            platform.RunFrame();
        }

        var frames = 0;
        var clock = Stopwatch.StartNew();
        // Time is tested before each frame, so the last one can end past the three seconds;
        // dividing by the time really elapsed accounts for that.
        while (clock.Elapsed < WindowPass)
        {
            platform.RunFrame();
            frames++;
        }

        return (frames / clock.Elapsed.TotalSeconds, systems.Sum(s => s.ParticleCount));
    }

    /// <summary>Ten fountains across an orthographic view, each kept full at a thousand particles.</summary>
    private static List<ParticleSystem> Build()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 6f;
        // One white texture serves all the systems. Split 2 by 2, its tiles are 32 by 32 pixels
        // and look alike, so the sheet module does its work without a visible change.
        var sheet = new Texture2D(64, 64);
        sheet.Fill(new Color32(255, 255, 255, 255));
        sheet.Apply();
        var material = new Material(ShaderNames.Additive) { MainTexture = sheet };
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < Systems; i++)
        {
            var so = new SceneObject($"fountain {i}");
            // Spaces the fountains two units apart, from x = -9 for the first to x = 9 for the
            // tenth.
            so.Transform.Position = new Vector3(-9f + (i * 2f), -4f, 0f);
            so.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var system = so.AddComponent<ParticleSystem>();
            // Seeds 1 to 10 give each fountain its own random sequence.
            system.RandomSeed = (uint)(i + 1);
            var main = system.Main;
            main.MaxParticles = PerSystem;
            main.StartLifetime = ParticleCurve.Range(2f, 3f);
            main.StartSpeed = ParticleCurve.Range(3f, 6f);
            main.StartSize = ParticleCurve.Range(0.05f, 0.2f);
            main.StartRotation = ParticleCurve.Range(0f, 360f);
            main.StartColor = ParticleGradient.Range(new Color(1f, 0.8f, 0.2f, 1f), new Color(0.3f, 0.7f, 1f, 1f));
            main.GravityModifier = new ParticleCurve(0.5f);
            main.SimulationSpace = ParticleSimulationSpace.World;
            // Kept far above what the cap lets live: with lifetimes of 2 to 3 s, a full system of
            // 1,000 loses about 400 particles a second while 3,000 are asked for, so freed places
            // refill quickly. If rate times lifetime fell below 1,000, the systems would not stay
            // full and Run's live count would fail.
            system.Emission.RateOverTime = new ParticleCurve(3000f);
            system.Shape.Type = ParticleShapeType.Cone;
            system.Shape.Radius = 0.2f;
            system.VelocityOverLifetime.Enabled = true;
            system.VelocityOverLifetime.X = ParticleCurve.Range(-0.5f, 0.5f);
            system.VelocityOverLifetime.Space = ParticleSimulationSpace.World;
            system.SizeOverLifetime.Enabled = true;
            system.SizeOverLifetime.Size = ParticleCurve.Of(Curve.EaseInOut(0f, 1f, 1f, 0.2f));
            system.ColorOverLifetime.Enabled = true;
            system.ColorOverLifetime.Color = ParticleGradient.Of(Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f)));
            system.RotationOverLifetime.Enabled = true;
            system.RotationOverLifetime.AngularVelocity = ParticleCurve.Range(-90f, 90f);
            system.TextureSheetAnimation.Enabled = true;
            system.TextureSheetAnimation.TilesX = 2;
            system.TextureSheetAnimation.TilesY = 2;
            so.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
            systems.Add(system);
        }

        return systems;
    }
}
