namespace Engine.Particles;

/// <summary>
/// Slows particles down: a speed limit over life that speed above it is pulled back to (by
/// <see cref="Dampen"/> of the excess every thirtieth of a second), and a drag that takes a share of
/// the velocity every second. Both act the same at any frame rate.
/// </summary>
[Serializable]
public sealed class VelocityDamping
{
    public bool Enabled;

    /// <summary>Units per second, read at the particle's age.</summary>
    public ParticleCurve Limit = new(1f);

    /// <summary>0..1: the share of the speed above the limit removed per thirtieth of a second.</summary>
    public float Dampen = 1f;

    /// <summary>Per second: velocity falls by e^(-drag × seconds).</summary>
    public ParticleCurve Drag = new(0f);

    internal IEnumerable<string> Problems()
    {
        foreach (var problem in ParticleChecks.Curves("VelocityDamping", ("Limit", Limit), ("Drag", Drag)))
        {
            yield return problem;
        }

        if (!(Dampen is >= 0f and <= 1f))
        {
            yield return "VelocityDamping.Dampen must be 0 to 1";
        }
    }
}
