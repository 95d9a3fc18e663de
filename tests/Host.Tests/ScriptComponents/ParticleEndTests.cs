/*
 * Checks that LuaOnParticleSystemEnd calls a script function when its particle system finishes,
 * that a later function replaces the earlier one, and that removal silences it.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Scene;
using Host.ScriptComponents;

namespace Host.Tests.ScriptComponents;

public sealed class ParticleEndTests : IDisposable
{
    private readonly ScriptCalls _scripts = new();

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void EndOfTheSystemCallsTheLatestFunctionOnceUntilRemoved()
    {
        var (system, relay) = Burst();
        relay.AddEvent(_scripts.Function("old"));
        relay.AddEvent(_scripts.Function("ended"));
        // The relay itself has to switch the stop action to Callback, as Burst leaves it unset.
        _scripts.Facade.Run.StepFrames(2);
        Assert.Equal(ParticleStopAction.Callback, system.Main.StopAction);

        system.Play();
        // Forty frames cover the 0.2 s duration plus the 0.2 s particle lifetime.
        _scripts.Facade.Run.StepFrames(40);
        Assert.Equal(["ended"], _scripts.Calls);

        relay.RemoveEvent();
        system.Play();
        _scripts.Facade.Run.StepFrames(40);
        Assert.Equal(["ended"], _scripts.Calls);
    }

    private static (ParticleSystem System, LuaOnParticleSystemEnd Relay) Burst()
    {
        var obj = new SceneObject("sparkle");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.Main.Duration = 0.2f;
        system.Main.Looping = false;
        // Playing on awake is off, so the test alone decides when a run starts.
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = new ParticleCurve(0.2f);
        system.Emission.Bursts.Add(new ParticleBurst(0f, 5f));
        var relay = obj.AddComponent<LuaOnParticleSystemEnd>();
        obj.SetActive(true);
        return (system, relay);
    }
}
