namespace Engine.Particles;

/// <summary>Scales each particle's start size over its life.</summary>
[Serializable]
public sealed class SizeOverLifetime
{
    public bool Enabled;

    public ParticleCurve Size = new(1f);

    internal IEnumerable<string> Problems() => ParticleChecks.Curves("SizeOverLifetime", ("Size", Size));
}
