/*
 * Checks what particles do after birth: the space they live in, scaling, curves over a life,
 * forces, texture frames, sub-emitters and the shapes that place them. Bursts give a known set of
 * particles, and Simulate or a few frames carry them to an age where the result can be worked out
 * by hand. State is read from system.Particles, or from the recorded draw where the rendered
 * result matters. Tests that read Particles[0] use lifetimes that outlast the time simulated,
 * since the particle must still be alive.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Particles;
using Engine.Scene;

namespace Engine.Tests.Particles;

public sealed class SimulationTests : IDisposable
{
    private readonly ParticleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesMoveWithTheEmitterAndWorldParticlesStayBehind(ParticleSimulationSpace space, float drawnX)
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.SimulationSpace = space;
            s.Main.StartLifetime = new ParticleCurve(100f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
        });
        system.SceneObject.AddComponent<ParticleSystemRenderer>();
        system.Play();
        _scene.Frame();

        system.Transform.Position = new Vector3(5f, 0f, 0f);
        system.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        _scene.Frame();

        var draw = Assert.Single(_scene.Device.Draws);
        // Vertices 0 and 2 are opposite corners, so their midpoint is the particle's centre
        // whichever way the quad is turned. Model takes it to world space: x = 5 for a local
        // particle, which follows the emitter, and 0 for a world one.
        var centre = (draw.Mesh.Positions[0] + draw.Mesh.Positions[2]) / 2f;
        var world = Vector3.Transform(centre, draw.Model);
        Assert.Equal(drawnX, world.X, 4);
        Assert.Equal(0f, world.Y, 4);
    }

    [Fact]
    public void ScaledEmittersScaleShapeSpeedAndSizeByTheirMode()
    {
        ParticleSystem Make(ParticleScalingMode mode, ParticleSimulationSpace space) => _scene.System($"{mode} {space}", s =>
        {
            s.Main.ScalingMode = mode;
            s.Main.SimulationSpace = space;
            s.Main.StartSpeed = new ParticleCurve(1f);
            s.Main.StartSize = new ParticleCurve(1f);
            s.Shape.Type = ParticleShapeType.Edge;
            // An edge of radius 0 emits from one point along Y, so height is speed × time.
            s.Shape.Radius = 0f;
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
        });

        var parent = new SceneObject("parent").Transform;
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var hierarchy = Make(ParticleScalingMode.Hierarchy, ParticleSimulationSpace.World);
        var shape = Make(ParticleScalingMode.Shape, ParticleSimulationSpace.World);
        // With worldPositionStays false the local scale stays as it is, so the parent's scale of 2
        // applies in full.
        hierarchy.Transform.SetParent(parent, worldPositionStays: false);
        shape.Transform.SetParent(parent, worldPositionStays: false);
        hierarchy.Simulate(0.5f);
        shape.Simulate(0.5f);

        var h = hierarchy.Particles[0];
        var s = shape.Particles[0];
        // Hierarchy doubles speed and size: 1 × 2 × 0.5 s = 1 up, size 2. Shape leaves both alone:
        // 0.5 up, size 1.
        Assert.Equal((1f, 2f), (h.Position.Y, h.Size));
        Assert.Equal((0.5f, 1f), (s.Position.Y, s.Size));
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverEachLife()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.StartLifetime = new ParticleCurve(2f);
            s.Main.StartSize = new ParticleCurve(4f);
            s.Main.StartColor = new ParticleGradient(new Color(1f, 0.5f, 1f, 1f));
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
            s.SizeOverLifetime.Enabled = true;
            s.SizeOverLifetime.Size = ParticleCurve.Of(Curve.Linear(0f, 1f, 1f, 0f));
            s.ColorOverLifetime.Enabled = true;
            var fade = new Gradient();
            fade.SetKeys([new(Color.White, 0f), new(Color.Red, 1f)], [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);
            s.ColorOverLifetime.Color = ParticleGradient.Of(fade);
        });
        system.Play();

        _scene.Frames(0.3f, 0.2f);
        var quarter = system.Particles[0];
        Assert.Equal(0.25f, quarter.NormalizedAge, 4);
        // Size is 4 × (1 - 0.25) = 3. A quarter of the way to red the gradient gives (1, 0.75,
        // 0.75), and multiplied by the start colour (1, 0.5, 1) that is (1, 0.375, 0.75).
        Assert.Equal(3f, quarter.Size, 4);
        Assert.Equal(new Color(1f, 0.375f, 0.75f, 1f), quarter.Color);

        _scene.Frames(0.3f, 0.3f, 0.3f, 0.1f);
        // At 1.5 s of 2 s, size is 4 × 0.25 = 1, and alpha is halfway between its keys at 0.5 and
        // 1, hence 0.5.
        var threeQuarters = system.Particles[0];
        Assert.Equal(1f, threeQuarters.Size, 4);
        Assert.Equal(new Color(1f, 0.125f, 0.25f, 0.5f), threeQuarters.Color);
    }

    [Fact]
    public void StartValuesWithCurvesFollowTheSystemsTimeThroughItsDuration()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.Duration = 1f;
            s.Main.StartLifetime = new ParticleCurve(100f);
            s.Main.StartSize = ParticleCurve.Of(Curve.Linear(0f, 1f, 1f, 3f));
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
            s.Emission.Bursts.Add(new ParticleBurst(0.5f, 1f));
        });
        system.Simulate(0.75f);

        // The curve is read at the system's time when a particle is born: 1 at 0 s, and 1 + 2 ×
        // 0.5 = 2 at 0.5 s. Running on to 0.75 s changes neither.
        Assert.Equal([1f, 2f], system.Particles.ToArray().Select(p => MathF.Round(p.StartSize, 3)));
    }

    [Fact]
    public void RangesArePickedOncePerParticleAndHoldForItsLife()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.StartLifetime = new ParticleCurve(10f);
            s.Main.StartSize = ParticleCurve.Range(1f, 2f);
            s.SizeOverLifetime.Enabled = true;
            // Both curves are flat, so age can't alter a size; a difference between the two
            // readings would mean a new pick for the same particle. Sizes run from 1 × 1 to 2 × 3
            // = 6.
            s.SizeOverLifetime.Size = ParticleCurve.Between(Curve.Constant(0f, 1f, 1f), Curve.Constant(0f, 1f, 3f));
            s.Emission.Bursts.Add(new ParticleBurst(0f, 200f));
        });
        system.Simulate(0.1f);
        var first = system.Particles.ToArray().Select(p => p.Size).ToArray();
        system.Simulate(1f, restart: false);
        var later = system.Particles.ToArray().Select(p => p.Size).ToArray();

        Assert.Equal(first, later);
        Assert.All(first, size => Assert.InRange(size, 1f, 6f));
        // A factor shared by all particles could spread the sizes by 3 at most, from 3 to 6, so a
        // wider spread needs a pick per particle.
        Assert.True(first.Max() - first.Min() > 3f);
    }

    [Fact]
    public void GravityForcesAndDampingShapeTheMotion()
    {
        ParticleSystem Make(string name, Action<ParticleSystem> setUp) => _scene.System(name, s =>
        {
            s.Main.StartLifetime = new ParticleCurve(10f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
            setUp(s);
        });

        var falling = Make("falling", s => s.Main.GravityModifier = new ParticleCurve(1f));
        var pushed = Make("pushed", s =>
        {
            s.ForceOverLifetime.Enabled = true;
            s.ForceOverLifetime.X = new ParticleCurve(2f);
        });
        var drifting = Make("drifting", s =>
        {
            s.VelocityOverLifetime.Enabled = true;
            s.VelocityOverLifetime.Y = new ParticleCurve(3f);
        });
        var braked = Make("braked", s =>
        {
            s.Shape.Type = ParticleShapeType.Edge;
            s.Main.StartSpeed = new ParticleCurve(10f);
            s.VelocityDamping.Enabled = true;
            s.VelocityDamping.Limit = new ParticleCurve(4f);
            s.VelocityDamping.Dampen = 1f;
        });
        foreach (var s in new[] { falling, pushed, drifting, braked })
        {
            s.Simulate(1f);
        }

        // Half of 9.81 × 1 s squared is 4.905; the range allows for error from moving in steps,
        // while the speed reached is 9.81.
        Assert.InRange(falling.Particles[0].Position.Y, -5.2f, -4.7f);
        Assert.InRange(falling.Particles[0].Velocity.Y, -9.82f, -9.80f);
        Assert.InRange(pushed.Particles[0].Position.X, 0.95f, 1.1f);
        // VelocityOverLifetime moves the particle 3 in a second without being added to its own
        // Velocity, which stays zero.
        Assert.Equal(Vector3.Zero, drifting.Particles[0].Velocity);
        Assert.Equal(3f, drifting.Particles[0].Position.Y, 3);
        // Dampen at 1 takes off the whole excess over the limit, so 10 comes down to 4.
        Assert.Equal(4f, braked.Particles[0].Velocity.Length(), 3);
    }

    [Fact]
    public void TheTextureSheetRunsItsFramesOverEachLife()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.StartLifetime = new ParticleCurve(1f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
            s.TextureSheetAnimation.Enabled = true;
            s.TextureSheetAnimation.TilesX = 2;
            s.TextureSheetAnimation.TilesY = 2;
        });
        system.SceneObject.AddComponent<ParticleSystemRenderer>();
        var frames = new List<int>();
        system.Play();
        for (var i = 0; i < 4; i++)
        {
            // Four tiles share a 1 s life, 0.25 s each. Steps of 0.24 s read the ages 0.24, 0.48,
            // 0.72 and 0.96, one in each quarter, with the particle still alive at the last.
            _scene.Frame(0.24f);
            frames.Add(system.Particles[0].Frame);
        }

        Assert.Equal([0, 1, 2, 3], frames);

        // Frame 3 is the bottom-right tile: U 0.5..1, V 0..0.5.
        var uvs = _scene.Device.Draws[0].Mesh.Uv0;
        Assert.Equal((0.5f, 0f), (uvs[0].X, uvs[0].Y));
        Assert.Equal((1f, 0.5f), (uvs[2].X, uvs[2].Y));
    }

    [Fact]
    public void DeathSubEmittersEmitWhereTheParticleEnded()
    {
        var sparks = _scene.System("sparks", s =>
        {
            s.Main.SimulationSpace = ParticleSimulationSpace.World;
            s.Main.StartLifetime = new ParticleCurve(100f);
        });
        // sparks has no rate or bursts of its own, so its particles come from the rocket's death
        // alone.
        sparks.Play();
        var rocket = _scene.System("rocket", s =>
        {
            s.Main.SimulationSpace = ParticleSimulationSpace.World;
            s.Main.StartLifetime = new ParticleCurve(0.5f);
            s.Main.StartSpeed = new ParticleCurve(4f);
            s.Main.StartColor = new ParticleGradient(Color.Green);
            s.Shape.Type = ParticleShapeType.Edge;
            s.Shape.Radius = 0f;
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
            s.SubEmitters.Enabled = true;
            s.SubEmitters.Emitters.Add(new SubEmitter { System = sparks, EmitCount = 7, InheritColor = true });
        });
        rocket.Play();
        // The rocket dies at 0.5 s, 4 × 0.5 = 2 up, inside the second frame. The sparks have no
        // start speed and live in world space, so they stay at that point.
        _scene.Frames(0.3f, 0.3f);

        Assert.Equal(7, sparks.ParticleCount);
        Assert.All(sparks.Particles.ToArray(), p =>
        {
            Assert.Equal(Color.Green, p.StartColor);
            Assert.InRange(p.Position.Y, 1.9f, 2.1f);
        });
    }

    [Fact]
    public void ShapesPlaceAndAimTheirParticles()
    {
        ParticleSystem Make(ParticleShapeType type, Action<ParticleShape>? shape = null) => _scene.System(type.ToString(), s =>
        {
            s.Shape.Type = type;
            s.Shape.Radius = 2f;
            shape?.Invoke(s.Shape);
            s.Main.StartSpeed = new ParticleCurve(1f);
            s.Main.StartLifetime = new ParticleCurve(10f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 300f));
        });

        var rim = Make(ParticleShapeType.Circle, s => s.RadiusThickness = 0f);
        var cone = Make(ParticleShapeType.Cone, s => s.Angle = 30f);
        var box = Make(ParticleShapeType.Box, s => s.BoxSize = new Vector3(2f, 4f, 0f));
        var sphere = Make(ParticleShapeType.Sphere);
        foreach (var s in new[] { rim, cone, box, sphere })
        {
            // A step this short fires the burst at 0 but moves a particle only 0.0001, so
            // positions are still those the shape chose.
            s.Simulate(0.0001f);
        }

        Assert.All(rim.Particles.ToArray(), p =>
        {
            // RadiusThickness 0 leaves just the rim at radius 2, and a dot product of 1 means that
            // the velocity points straight outward.
            Assert.Equal(2f, new Vector2(p.Position.X, p.Position.Y).Length(), 2);
            Assert.Equal(0f, p.Position.Z, 3);
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(p.Position), Vector3.Normalize(p.Velocity)), 3);
        });
        // Angle is measured from the Z axis to the side of the cone, so the dot product with Z is
        // at least cos 30°, about 0.866.
        Assert.All(cone.Particles.ToArray(), p => Assert.InRange(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ), MathF.Cos(30f * MathF.PI / 180f) - 0.001f, 1f));
        Assert.All(box.Particles.ToArray(), p => Assert.True(MathF.Abs(p.Position.X) <= 1f && MathF.Abs(p.Position.Y) <= 2f));
        Assert.All(sphere.Particles.ToArray(), p => Assert.InRange(p.Position.Length(), 0f, 2.001f));
        // Z reaching past both -1 and 1 rules out a flat disc or a half sphere.
        Assert.True(sphere.Particles.ToArray().Min(p => p.Position.Z) < -1f && sphere.Particles.ToArray().Max(p => p.Position.Z) > 1f);
    }
}
