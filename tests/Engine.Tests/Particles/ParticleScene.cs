/*
 * Gives the particle tests their runtime: a HeadlessRunner, a camera at z = -10 and access to the
 * recorded draws. A test creates systems through System, starts them itself and moves time on with
 * Frame or Frames. Disposing the scene disposes the runner.
 */
using Engine.Headless;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Particles;

/// <summary>A headless runtime with a camera, and particle systems that start from a known state.</summary>
internal sealed class ParticleScene : IDisposable
{
    public ParticleScene()
    {
        Run = new HeadlessRunner();
        Camera = new SceneObject("camera").AddComponent<Camera>();
        Camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
    }

    public HeadlessRunner Run { get; }

    public Camera Camera { get; }

    public RecordingRenderDevice Device => (RecordingRenderDevice)Run.Runtime.Rendering.Device;

    /// <summary>A system that emits nothing until told: no rate, point shape, 1 s lives, not playing.</summary>
    public ParticleSystem System(string name = "effect", Action<ParticleSystem>? configure = null, Transform? parent = null)
    {
        var so = new SceneObject(name);
        // Kept inactive until configured, so that the settings, PlayOnAwake among them, are in
        // place when the object is activated.
        so.SetActive(false);
        if (parent is not null)
        {
            so.Transform.SetParent(parent, worldPositionStays: false);
        }

        var system = so.AddComponent<ParticleSystem>();
        // A fixed seed makes the random picks repeat from run to run.
        system.RandomSeed = 12345;
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = new ParticleCurve(1f);
        system.Main.StartSpeed = new ParticleCurve(0f);
        system.Emission.RateOverTime = new ParticleCurve(0f);
        system.Shape.Type = ParticleShapeType.Point;
        // Runs after the defaults above, so a test's own settings override them.
        configure?.Invoke(system);
        so.SetActive(true);
        return system;
    }

    public void Frame(float seconds = HeadlessRunner.DefaultFrame) => Run.Step(seconds);

    public void Frames(params float[] seconds)
    {
        foreach (var s in seconds)
        {
            Run.Step(s);
        }
    }

    public void Dispose() => Run.Dispose();
}
