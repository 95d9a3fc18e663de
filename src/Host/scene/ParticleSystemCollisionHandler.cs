using Engine.Particles;
using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// Tells a script function when particles of the system on its object meet a trigger collider (the
/// system's trigger events with a callback action); the function reads them back through
/// <see cref="GetTriggerParticles"/>.
/// </summary>
public sealed class ParticleSystemCollisionHandler : Component, IParticleTriggerHandler
{
    public Action? callBack;

    /// <summary>The system on its object, taken at every enable.</summary>
    public ParticleSystem? ps;

    public List<Particle> particles = [];

    public void AddEvent(Action func) => callBack = func;

    public void RemoveEvent() => callBack = null;

    /// <summary>The particles of one trigger event of the system's last step, into the list; how many.</summary>
    public int GetTriggerParticles(ParticleTriggerEventType type, List<Particle> particleList) =>
        IsAlive(ps) ? ps.GetTriggerParticles(type, particleList) : 0;

    void IParticleTriggerHandler.OnParticleTrigger() => callBack?.Invoke();

    protected override void OnEnable() => ps = GetComponent<ParticleSystem>();
}
