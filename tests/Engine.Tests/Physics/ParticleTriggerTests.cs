/*
 * Checks that a 2D physics collider can serve as a trigger volume for particles. Two particles
 * travel along +X towards a circle while frames are advanced through ParticleScene, and the
 * system's Enter list is read just before and just after they reach it. The circle's Overlaps
 * method is then called directly to pin down depth, radius and the disabled state.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Physics;
using Engine.Scene;
using Engine.Tests.Particles;

namespace Engine.Tests.Physics;

public sealed class ParticleTriggerTests : IDisposable
{
    private readonly ParticleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ParticlesMeetA2DColliderAsATriggerVolume()
    {
        var coin = new SceneObject("coin");
        coin.Transform.Position = new Vector3(2f, 0f, 0f);
        var circle = coin.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        var system = _scene.System(configure: s =>
        {
            s.Main.StartLifetime = new ParticleCurve(100f);
            s.Main.StartSpeed = new ParticleCurve(1f);
            s.Main.StartSize = new ParticleCurve(0f);
            s.Shape.Type = ParticleShapeType.Edge;
            s.Shape.Radius = 0f;
            s.Shape.Rotation = new Vector3(0f, 0f, -90f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 2f));
            s.Triggers.Enabled = true;
            s.Triggers.Colliders.Add(circle);
            s.Triggers.Enter = ParticleTriggerAction.Callback;
            s.Triggers.Inside = ParticleTriggerAction.Ignore;
        });
        system.Play();

        // Along +X at 1 unit a second they reach the circle's edge at x = 1.5.
        var entered = new List<Particle>();
        // Seven frames bring the particles to x = 1.4, short of the edge; the eighth takes them to
        // 1.6, inside.
        _scene.Frames(0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f);
        Assert.Equal(0, system.GetTriggerParticles(ParticleTriggerEventType.Enter, entered));
        _scene.Frames(0.2f);
        Assert.Equal(2, system.GetTriggerParticles(ParticleTriggerEventType.Enter, entered));

        // Depth is ignored: z = 7 still overlaps, as x = 2.4 lies within the circle's reach to
        // 2.5.
        Assert.True(circle.Overlaps(new Vector3(2.4f, 0f, 7f), 0f));
        Assert.False(circle.Overlaps(new Vector3(2.6f, 0f, 0f), 0f));
        // The radius widens the test: 2.6 alone misses, but 2.6 - 0.2 = 2.4 is inside.
        Assert.True(circle.Overlaps(new Vector3(2.6f, 0f, 0f), 0.2f));
        // Once disabled, the collider must deny even a point at its own centre.
        circle.Enabled = false;
        Assert.False(circle.Overlaps(new Vector3(2f, 0f, 0f), 1f));
    }
}
