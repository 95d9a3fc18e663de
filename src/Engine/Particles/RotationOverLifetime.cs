namespace Engine.Particles;

/// <summary>Turns each particle over its life, in degrees per second (counter-clockwise as seen).</summary>
[Serializable]
public sealed class RotationOverLifetime
{
    public bool Enabled;

    public ParticleCurve AngularVelocity = new(45f);

    internal IEnumerable<string> Problems() => ParticleChecks.Curves("RotationOverLifetime", ("AngularVelocity", AngularVelocity));
}
