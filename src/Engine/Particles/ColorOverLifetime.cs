namespace Engine.Particles;

/// <summary>Multiplies each particle's start colour over its life (fades, colour shifts).</summary>
[Serializable]
public sealed class ColorOverLifetime
{
    public bool Enabled;

    public ParticleGradient Color = new();

    internal IEnumerable<string> Problems() => ParticleChecks.Color("ColorOverLifetime", "Color", Color);
}
