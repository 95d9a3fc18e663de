namespace Engine.Particles;

/// <summary>An acceleration over each particle's life, in units per second per second (it builds up velocity).</summary>
[Serializable]
public sealed class ForceOverLifetime
{
    public bool Enabled;

    public ParticleCurve X = new(0f);

    public ParticleCurve Y = new(0f);

    public ParticleCurve Z = new(0f);

    public ParticleSimulationSpace Space;

    internal IEnumerable<string> Problems() => ParticleChecks.Curves("ForceOverLifetime", ("X", X), ("Y", Y), ("Z", Z));
}
