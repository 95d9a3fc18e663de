namespace Engine.Particles;

/// <summary>The settings of the system as a whole and the start values of each particle.</summary>
[Serializable]
public sealed class ParticleMain
{
    /// <summary>Seconds of one cycle; start values with curves read them through it.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    /// <summary>A looping system starts as if it had run one whole cycle already.</summary>
    public bool Prewarm;

    /// <summary>Seconds before the first emission.</summary>
    public ParticleCurve StartDelay = new(0f);

    /// <summary>Seconds a particle lives.</summary>
    public ParticleCurve StartLifetime = new(5f);

    /// <summary>Units per second along the shape's direction.</summary>
    public ParticleCurve StartSpeed = new(5f);

    /// <summary>Width and height of the particle's quad in units.</summary>
    public ParticleCurve StartSize = new(1f);

    /// <summary>Degrees, counter-clockwise as the camera sees it.</summary>
    public ParticleCurve StartRotation = new(0f);

    public ParticleGradient StartColor = new();

    /// <summary>How much of <see cref="ParticleSystem.Gravity"/> pulls the particles.</summary>
    public ParticleCurve GravityModifier = new(0f);

    public ParticleSimulationSpace SimulationSpace;

    public ParticleScalingMode ScalingMode;

    /// <summary>Multiplies the time the system advances by.</summary>
    public float SimulationSpeed = 1f;

    /// <summary>Follows real time, not the game's (scaled) time: keeps running while the game is paused.</summary>
    public bool UseUnscaledTime;

    /// <summary>Plays from the start whenever the system becomes enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>The size of the particle pool; emission beyond it is dropped.</summary>
    public int MaxParticles = 1000;

    public ParticleStopAction StopAction;

    internal IEnumerable<string> Problems()
    {
        if (!(Duration > 0f))
        {
            yield return "Main.Duration must be above 0";
        }

        if (MaxParticles <= 0 || MaxParticles > ParticleSystem.MaxPoolSize)
        {
            yield return $"Main.MaxParticles must be 1 to {ParticleSystem.MaxPoolSize}";
        }

        if (!(SimulationSpeed >= 0f))
        {
            yield return "Main.SimulationSpeed must not be negative";
        }

        foreach (var problem in ParticleChecks.Curves("Main", ("StartDelay", StartDelay), ("StartLifetime", StartLifetime), ("StartSpeed", StartSpeed), ("StartSize", StartSize), ("StartRotation", StartRotation), ("GravityModifier", GravityModifier))
            .Concat(ParticleChecks.Color("Main", "StartColor", StartColor)))
        {
            yield return problem;
        }
    }
}
