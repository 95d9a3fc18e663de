/*
 * Sends a burst of three particles along +X through a slab and checks when the particle system
 * reports them entering and leaving, then that the Kill action empties the system. Frames are
 * advanced by hand through ParticleScene, and the assertions depend on the summed frame times. The
 * system tests points with SlabCollider.Overlaps and notifies Recorder, which turns the trigger
 * counts into text lines for the test to compare.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Scene;

namespace Engine.Tests.Particles;

public sealed class TriggerTests : IDisposable
{
    private readonly ParticleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ParticlesCrossingAColliderAreReportedOnEnterAndExitAndKilledWhereAsked()
    {
        var wall = new SceneObject("wall").AddComponent<SlabCollider>();
        wall.From = 1f;
        wall.To = 2f;
        var system = _scene.System(configure: s =>
        {
            s.Main.StartLifetime = new ParticleCurve(100f);
            s.Main.StartSpeed = new ParticleCurve(1f);
            // Zero size keeps the particles' extent out of the timing, so contact depends on
            // position alone.
            s.Main.StartSize = new ParticleCurve(0f);
            s.Shape.Type = ParticleShapeType.Edge;
            s.Shape.Radius = 0f;
            s.Shape.Rotation = new Vector3(0f, 0f, -90f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 3f));
            s.Triggers.Enabled = true;
            s.Triggers.Colliders.Add(wall);
            // A component that is no trigger collider may sit in the list; the counts below must
            // still come from the slab alone.
            s.Triggers.Colliders.Add(new SceneObject("not a collider").AddComponent<Recorder>());
            s.Triggers.Enter = ParticleTriggerAction.Callback;
            s.Triggers.Exit = ParticleTriggerAction.Callback;
        });
        var recorder = system.SceneObject.AddComponent<Recorder>();
        system.Play();

        var entered = new List<Particle>();
        // After 0.75 s the particles are at x = 0.75, short of the slab's start at 1.
        _scene.Frames(0.25f, 0.25f, 0.25f);
        Assert.Empty(recorder.Calls);

        // Moving along +X at 1 unit a second, they reach the slab after 1 s and leave it after 2 s.
        _scene.Frames(0.3f);
        Assert.Equal(["enter 3, exit 0"], recorder.Calls);
        Assert.Equal(3, system.GetTriggerParticles(ParticleTriggerEventType.Enter, entered));
        Assert.All(entered, p => Assert.InRange(p.Position.X, 1f, 1.1f));

        // These frames end at 1.95 s, still inside the slab; the next one ends at 2.15 s, past its
        // far side at 2.
        _scene.Frames(0.3f, 0.3f, 0.3f);
        Assert.Equal(["enter 3, exit 0"], recorder.Calls);
        _scene.Frames(0.2f);
        Assert.Equal(["enter 3, exit 0", "enter 0, exit 3"], recorder.Calls);

        system.Triggers.Inside = ParticleTriggerAction.Kill;
        // Overlaps reads only X, so raising the system cannot take particles out of the widened
        // slab.
        system.Transform.Position = new Vector3(0f, 5f, 0f);
        wall.From = -10f;
        wall.To = 10f;
        _scene.Frame();
        Assert.Equal(0, system.ParticleCount);
    }

    private sealed class SlabCollider : Component, IParticleTriggerCollider
    {
        public float From;

        public float To;

        /// <summary>
        /// Both ends count as inside. With radius 0 and a slab of 1 to 2, x = 1.05 overlaps and x =
        /// 2.15 does not.
        /// </summary>
        public bool Overlaps(Vector3 worldPoint, float radius) => worldPoint.X + radius >= From && worldPoint.X - radius <= To;
    }

    private sealed class Recorder : Component, IParticleTriggerHandler
    {
        private readonly List<Particle> _scratch = [];

        public List<string> Calls { get; } = [];

        public void OnParticleTrigger()
        {
            // The recorder must share its object with the particle system, or this lookup finds
            // nothing to query.
            var system = GetComponent<ParticleSystem>()!;
            var enter = system.GetTriggerParticles(ParticleTriggerEventType.Enter, _scratch);
            var exit = system.GetTriggerParticles(ParticleTriggerEventType.Exit, _scratch);
            Calls.Add($"enter {enter}, exit {exit}");
        }
    }
}
