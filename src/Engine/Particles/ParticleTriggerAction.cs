namespace Engine.Particles;

public enum ParticleTriggerAction
{
    /// <summary>Nothing happens.</summary>
    Ignore,

    /// <summary>The particles die.</summary>
    Kill,

    /// <summary>The particles are listed for <see cref="ParticleSystem.GetTriggerParticles"/> and the object's handlers are told.</summary>
    Callback,
}
