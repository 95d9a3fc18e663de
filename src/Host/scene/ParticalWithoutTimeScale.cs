using Engine.Loop;
using Engine.Particles;
using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// Plays the particle systems below it on real time, so an effect keeps moving while the game is
/// paused or slowed: each frame it advances every system it found at start by the frame's unscaled
/// time. Each system is advanced on its own (not with its children, which it found as well), so
/// every system runs exactly at real time.
/// </summary>
public sealed class ParticalWithoutTimeScale : Component
{
    public List<ParticleSystem> _particleSystems = [];

    protected override void OnStart() => _particleSystems = GetComponentsInChildren<ParticleSystem>();

    protected override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        foreach (var system in _particleSystems)
        {
            if (IsAlive(system))
            {
                system.Simulate(dt, withChildren: false, restart: false);
            }
        }
    }
}
