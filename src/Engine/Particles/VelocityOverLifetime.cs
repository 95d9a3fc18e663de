namespace Engine.Particles;

/// <summary>A velocity added over each particle's life (it moves the particle without building up).</summary>
[Serializable]
public sealed class VelocityOverLifetime
{
    public bool Enabled;

    public ParticleCurve X = new(0f);

    public ParticleCurve Y = new(0f);

    public ParticleCurve Z = new(0f);

    /// <summary>Whether the axes are the system's own or the world's.</summary>
    public ParticleSimulationSpace Space;

    internal IEnumerable<string> Problems() => ParticleChecks.Curves("VelocityOverLifetime", ("X", X), ("Y", Y), ("Z", Z));
}
