/*
 * Checks how many particles the emission settings make and when, by playing a system from
 * ParticleScene and stepping frames of chosen lengths. The scene helper starts a system with a
 * rate of zero, so a count comes from the rate, distance or burst that the test sets. Lifetimes of
 * 100 s keep deaths out of those counts. The pool test instead uses short lives and a low cap, so
 * that births and deaths go on together.
 */
using Engine.Maths;
using Engine.Particles;

namespace Engine.Tests.Particles;

public sealed class EmissionTests : IDisposable
{
    private readonly ParticleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The expected count is the rate times the summed frames, rounded down: 10 × 1.05 s = 10.5
    /// gives 10, and 60 × 0.168 s = 10.08 gives 10 as well.
    /// </summary>
    public static TheoryData<float, float[], int> RateCases => new()
    {
        // rate per second, frame lengths, particles made
        { 10f, [0.013f, 0.05f, 0.2f, 0.037f, 0.3f, 0.3f, 0.15f], 10 },
        { 37f, [0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.2f], 74 },
        { 60f, [0.001f, 0.001f, 0.001f, 0.016f, 0.033f, 0.1f, 0.016f], 10 },
        { 0.5f, [0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.2f], 1 },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void RateOverTimeMakesTheSameCountWhateverTheFrames(float rate, float[] frames, int expected)
    {
        var system = _scene.System(configure: s =>
        {
            s.Emission.RateOverTime = new ParticleCurve(rate);
            s.Main.StartLifetime = new ParticleCurve(100f);
            s.Main.Duration = 100f;
        });
        system.Play();
        _scene.Frames(frames);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void BurstsFireAtTheirTimesAndCyclesAndAgainInTheNextLoop()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.Duration = 2f;
            s.Main.StartLifetime = new ParticleCurve(100f);
            // Fires at 0.5, 0.75 and 1.0 s of each 2 s loop.
            s.Emission.Bursts.Add(new ParticleBurst(0.5f, 20f) { Cycles = 3, Interval = 0.25f });
        });
        system.Play();

        _scene.Frames(0.3f, 0.19f);
        Assert.Equal(0, system.ParticleCount);
        _scene.Frames(0.02f);
        Assert.Equal(20, system.ParticleCount);

        // One long uneven frame passes two cycles at once.
        _scene.Frames(0.3f, 0.2f);
        // The clock has gone from 0.51 to 0.81 and then 1.01, past the cycles at 0.75 and 1.0.
        Assert.Equal(60, system.ParticleCount);

        _scene.Frames(0.3f, 0.3f, 0.3f, 0.3f);
        Assert.Equal(60, system.ParticleCount);
        // At 2.21 s the second loop stands at 0.21, before its first burst; this frame takes it to
        // 0.51.
        _scene.Frames(0.3f);
        Assert.Equal(80, system.ParticleCount);
        Assert.Equal(0.51f, system.Time, 3);
    }

    [Fact]
    public void ABurstRangeAndItsProbabilityAreDrawnPerFiring()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.StartLifetime = new ParticleCurve(100f);
            // High enough that the cap can't cut the count: 180 firings of 20 make 3,600 at most.
            s.Main.MaxParticles = 100_000;
            s.Emission.Bursts.Add(new ParticleBurst { Count = ParticleCurve.Range(10f, 20f), Cycles = 0, Interval = 0.01f, Probability = 0.5f });
        });
        system.Play();
        _scene.Frames(0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f);

        // 180 firings in the first 1.8 s, about half emitting 10 to 20 each.
        Assert.InRange(system.ParticleCount, 90 * 10, 90 * 20);
        Assert.InRange(system.ParticleCount, 180 * 10 / 2 * 0.7, 180 * 20 / 2 * 1.3);
    }

    [Fact]
    public void RateOverDistanceFollowsTheEmittersWayAndSpreadsTheBirthsAlongIt()
    {
        var system = _scene.System(configure: s =>
        {
            s.Emission.RateOverDistance = new ParticleCurve(4f);
            s.Main.StartLifetime = new ParticleCurve(100f);
            s.Main.SimulationSpace = ParticleSimulationSpace.World;
        });
        system.Play();
        // With the emitter at rest this frame makes nothing, so the later count comes from the
        // move alone.
        _scene.Frame();
        Assert.Equal(0, system.ParticleCount);

        system.Transform.Position = new System.Numerics.Vector3(2.5f, 0, 0);
        _scene.Frame();
        // 4 per unit × 2.5 units = 10 births, 0.25 apart, from x = 0.25 to 2.5. World space keeps
        // them where they were born.
        Assert.Equal(10, system.ParticleCount);
        var xs = system.Particles.ToArray().Select(p => p.Position.X).Order().ToArray();
        Assert.Equal(0.25f, xs[0], 3);
        Assert.Equal(2.5f, xs[^1], 3);

        _scene.Frames(0.1f, 0.1f);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void StartDelayHoldsTheFirstBirths()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.StartDelay = new ParticleCurve(0.5f);
            s.Main.StartLifetime = new ParticleCurve(100f);
            s.Emission.RateOverTime = new ParticleCurve(10f);
        });
        system.Play();
        _scene.Frames(0.3f, 0.15f);
        Assert.Equal(0, system.ParticleCount);
        // At 0.6 s, 0.1 s has passed since the delay ended: one birth at 10 per second. At 0.9 s
        // it is 0.4 s, hence four.
        _scene.Frames(0.15f);
        Assert.Equal(1, system.ParticleCount);
        _scene.Frames(0.3f);
        Assert.Equal(4, system.ParticleCount);
    }

    [Fact]
    public void ThePoolNeverGrowsAndASteadyFrameAllocatesNothing()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.MaxParticles = 50;
            s.Main.StartLifetime = new ParticleCurve(0.5f);
            s.Emission.RateOverTime = new ParticleCurve(1000f);
            s.Shape.Type = ParticleShapeType.Cone;
            s.Main.StartSpeed = ParticleCurve.Range(1f, 2f);
            s.SizeOverLifetime.Enabled = true;
            s.ColorOverLifetime.Enabled = true;
            s.ColorOverLifetime.Color = ParticleGradient.Of(Gradient.Between(Color.White, Color.Clear));
        });
        system.SceneObject.AddComponent<ParticleSystemRenderer>();
        system.Play();
        var frames = Enumerable.Repeat(1f / 60f, 120).ToArray();
        // This first run fills the pool, so the second one measures a steady state. The array of
        // frames is built beforehand, or it would count as an allocation itself.
        _scene.Frames(frames);
        Assert.Equal(50, system.ParticleCount);
        Assert.Equal(50, system.Capacity);
        Assert.Single(_scene.Device.Draws);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _scene.Frames(frames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(50, system.ParticleCount);
        Assert.Equal(50, system.Capacity);
        Assert.Equal(0, allocated);
    }
}
