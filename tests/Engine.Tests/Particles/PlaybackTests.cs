/*
 * Checks the playing state of a particle system: play, pause, stop, simulate, prewarm, the stop
 * action and how far calls reach into child systems. Tests step time by hand and compare the
 * particle count with rate × time, less those past their life, which the scene helper sets to 1 s.
 * A system goes on playing after emission ends until its last particle is gone, unless the stop
 * also clears.
 */
using Engine.Loop;
using Engine.Particles;
using Engine.Scene;

namespace Engine.Tests.Particles;

public sealed class PlaybackTests : IDisposable
{
    private readonly ParticleScene _scene = new();

    public void Dispose()
    {
        // One test sets the time scale to 0. The reset goes through the current runtime, so it
        // comes before the dispose.
        Runtime.Current.Time.TimeScale = 1f;
        _scene.Dispose();
    }

    [Fact]
    public void ParticlesEndWithTheirLivesAndTheSystemStopsOnceAfterTheLastOne()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.Duration = 1f;
            s.Main.Looping = false;
            s.Main.StartLifetime = new ParticleCurve(1.5f);
            s.Emission.Bursts.Add(new ParticleBurst(0f, 5f));
        });
        var stops = 0;
        system.Stopped += _ => stops++;
        system.Play();

        _scene.Frames(0.3f, 0.3f, 0.3f, 0.3f);
        // At 1.2 s emission is past its 1 s duration, but particles born at 0 live to 1.5 s and
        // keep the system playing. They are still there at 1.4 s and gone at 1.55 s.
        Assert.Equal(5, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);

        _scene.Frames(0.2f);
        Assert.Equal(5, system.ParticleCount);
        _scene.Frames(0.15f);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
        Assert.Equal(1, stops);

        _scene.Frames(0.3f, 0.3f);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void TheStopActionCallsTheHandlersOnTheObjectOrDisablesOrDestroysIt()
    {
        var told = _scene.System("told", s => s.Main.StopAction = ParticleStopAction.Callback);
        var handler = told.SceneObject.AddComponent<StopRecorder>();
        var disabled = _scene.System("disabled", s => s.Main.StopAction = ParticleStopAction.Disable);
        var destroyed = _scene.System("destroyed", s => s.Main.StopAction = ParticleStopAction.Destroy);
        foreach (var s in new[] { told, disabled, destroyed })
        {
            s.Main.Looping = false;
            s.Main.Duration = 0.1f;
            s.Play();
        }

        // Nothing is emitted, so the systems stop as soon as their 0.1 s is over, and the stop
        // action has taken effect by the end of this single step.
        _scene.Frames(0.2f);
        Assert.Equal(1, handler.Stops);
        Assert.False(disabled.SceneObject.ActiveSelf);
        Assert.False(EngineObject.IsAlive(destroyed.SceneObject));
    }

    [Fact]
    public void StoppingWithClearEndsAtOnceWhileStoppingEmissionLetsTheParticlesFinish()
    {
        var cleared = _scene.System("cleared", s => s.Emission.RateOverTime = new ParticleCurve(20f));
        var finishing = _scene.System("finishing", s => s.Emission.RateOverTime = new ParticleCurve(20f));
        var clearedStops = 0;
        cleared.Stopped += _ => clearedStops++;
        cleared.Play();
        finishing.Play();
        _scene.Frames(0.3f, 0.3f);

        cleared.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
        finishing.Stop();
        // The clear acts inside the call: count, state and event are checked before a further
        // frame runs.
        Assert.Equal((0, true, 1), (cleared.ParticleCount, cleared.IsStopped, clearedStops));
        Assert.True(finishing.ParticleCount > 0);
        Assert.True(finishing.IsPlaying);

        var count = finishing.ParticleCount;
        _scene.Frames(0.3f, 0.2f);
        // At 1.1 s the particles born before 0.1 s have died. By 2.0 s even one born at 0.6 s is
        // past its life.
        Assert.InRange(finishing.ParticleCount, 1, count - 1);
        _scene.Frames(0.3f, 0.3f, 0.3f);
        Assert.True(finishing.IsStopped);
    }

    [Fact]
    public void PlayAfterAStopEmitsAgainAmongTheLastParticlesAndHandEmittedParticlesMoveOnAStoppedSystem()
    {
        var system = _scene.System(configure: s => s.Emission.RateOverTime = new ParticleCurve(10f));
        system.Play();
        _scene.Frames(0.3f, 0.25f);
        system.Stop();
        _scene.Frames(0.2f);
        // Births at 0.1 to 0.5 s make five; at 0.75 s none has reached the age of 1 s.
        Assert.Equal((5, false), (system.ParticleCount, system.IsEmitting));

        system.Play();
        _scene.Frames(0.3f, 0.25f);
        Assert.True(system.IsEmitting);
        // At 1.3 s about five new particles have joined the two or three left from before the
        // stop.
        Assert.InRange(system.ParticleCount, 6, 9);

        var idle = _scene.System("idle", s => s.Main.StartSpeed = new ParticleCurve(2f));
        idle.Shape.Type = ParticleShapeType.Edge;
        // Emit works on a system that was never played: the particles move 2 × 0.25 = 0.5 along Y,
        // live out their second and leave the system stopped.
        idle.Emit(3);
        _scene.Frames(0.25f);
        Assert.Equal(3, idle.ParticleCount);
        Assert.Equal(0.5f, idle.Particles[0].Position.Y, 4);
        _scene.Frames(0.3f, 0.3f, 0.3f);
        Assert.Equal((0, true), (idle.ParticleCount, idle.IsStopped));
    }

    [Fact]
    public void PauseHoldsEverythingAndPlayGoesOnFromThere()
    {
        var system = _scene.System(configure: s => s.Emission.RateOverTime = new ParticleCurve(10f));
        system.Play();
        _scene.Frames(0.25f);
        var time = system.Time;
        var count = system.ParticleCount;

        system.Pause();
        _scene.Frames(0.3f, 0.3f);
        Assert.Equal((time, count, true), (system.Time, system.ParticleCount, system.IsPaused));

        system.Play();
        _scene.Frames(0.1f);
        Assert.Equal(time + 0.1f, system.Time, 4);
        Assert.False(system.IsPaused);
    }

    [Fact]
    public void SimulateAdvancesThenPausesAndRestartBeginsFromNothing()
    {
        var system = _scene.System(configure: s =>
        {
            s.Emission.RateOverTime = new ParticleCurve(10f);
            s.Main.StartLifetime = new ParticleCurve(100f);
        });

        // 0.55 s at 10 per second gives five births, and the system is left paused, so the next
        // frame changes nothing. Without restart the clock runs on to 1.05 s and ten; with restart
        // 0.25 s gives two.
        system.Simulate(0.55f);
        Assert.Equal((5, true), (system.ParticleCount, system.IsPaused));
        _scene.Frames(0.3f);
        Assert.Equal(5, system.ParticleCount);

        system.Simulate(0.5f, restart: false);
        Assert.Equal(10, system.ParticleCount);
        system.Simulate(0.25f, restart: true);
        Assert.Equal(2, system.ParticleCount);
    }

    [Fact]
    public void WithChildrenReachesTheSystemsBelowAndNotAbove()
    {
        var parent = _scene.System("parent", s => s.Emission.RateOverTime = new ParticleCurve(10f));
        var child = _scene.System("child", s => s.Emission.RateOverTime = new ParticleCurve(10f), parent.Transform);
        var grandchild = _scene.System("grandchild", s => s.Emission.RateOverTime = new ParticleCurve(10f), child.Transform);

        child.Play();
        Assert.Equal((false, true, true), (parent.IsPlaying, child.IsPlaying, grandchild.IsPlaying));

        parent.Play(withChildren: false);
        // Restart puts the three on the same clock. The births at 0.1 to 1.0 s are all alive at
        // 1.05 s, as the first dies at 1.1 s.
        parent.Simulate(1.05f, withChildren: true, restart: true);
        Assert.Equal((10, 10, 10), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));

        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(parent.IsStopped && child.IsStopped && grandchild.IsStopped);
        Assert.False(parent.IsRunning());
    }

    [Fact]
    public void UnscaledSystemsKeepRunningWhileTheGameIsPaused()
    {
        var scaled = _scene.System("scaled", s => s.Emission.RateOverTime = new ParticleCurve(10f));
        var unscaled = _scene.System("unscaled", s =>
        {
            s.Emission.RateOverTime = new ParticleCurve(10f);
            s.Main.UseUnscaledTime = true;
        });
        scaled.Play();
        unscaled.Play();
        Time.TimeScale = 0f;
        // 1.05 s of unscaled time gives ten births; at a time scale of 0 the scaled system gets no
        // time.
        _scene.Frames(0.3f, 0.3f, 0.3f, 0.15f);

        Assert.Equal((0, 10), (scaled.ParticleCount, unscaled.ParticleCount));
    }

    [Fact]
    public void PrewarmStartsALoopingSystemFull()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.Duration = 2f;
            s.Main.Prewarm = true;
            s.Main.StartLifetime = new ParticleCurve(1f);
            s.Emission.RateOverTime = new ParticleCurve(30f);
        });
        system.Play();

        // 30 per second × 1 s of life settles at 30, with one either way for births and deaths at
        // the edge, though the clock still reads 0.
        Assert.InRange(system.ParticleCount, 29, 31);
        Assert.Equal(0f, system.Time, 3);
    }

    [Fact]
    public void PlayOnAwakeRestartsTheSystemWheneverItsObjectIsActivated()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.PlayOnAwake = true;
            s.Emission.Bursts.Add(new ParticleBurst(0f, 3f));
            s.Main.StartLifetime = new ParticleCurve(100f);
        });
        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        _scene.Frames(0.1f);
        Assert.Equal(3, system.ParticleCount);

        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        // Activation clears the old particles, which with 100 s lives would otherwise remain; the
        // burst at 0 then makes 3 again, not 6.
        Assert.Equal(0, system.ParticleCount);
        _scene.Frames(0.1f);
        Assert.Equal(3, system.ParticleCount);
    }

    /// <summary>
    /// Sits on the system's own object and counts the calls that the Callback stop action makes
    /// through the interface.
    /// </summary>
    private sealed class StopRecorder : Component, IParticleSystemStoppedHandler
    {
        public int Stops { get; private set; }

        public void OnParticleSystemStopped() => Stops++;
    }
}
