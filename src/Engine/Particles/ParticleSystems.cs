namespace Engine.Particles;

/// <summary>
/// Advances every enabled, playing particle system once a frame, after the components' per-frame
/// hooks and routines and after animation, on scaled or real time as each system asks.
/// </summary>
internal sealed class ParticleSystems
{
    private readonly List<ParticleSystem> _systems = [];
    private ParticleSystem[] _running = new ParticleSystem[16];

    public int Count => _systems.Count;

    public void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void Remove(ParticleSystem system) => _systems.Remove(system);

    public void Update()
    {
        // A system may disable or destroy others when it stops; run this frame's set as it was.
        var count = _systems.Count;
        if (_running.Length < count)
        {
            _running = new ParticleSystem[count * 2];
        }

        _systems.CopyTo(_running);
        var time = Runtime.Current.Time;
        for (var i = 0; i < count; i++)
        {
            var system = _running[i];
            if (!system.IsPlaying || !system.IsActiveAndEnabled)
            {
                continue;
            }

            var main = system.Main;
            system.Step((main.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * main.SimulationSpeed);
        }

        Array.Clear(_running, 0, count);
    }
}
