namespace Engine.Particles;

public enum ParticleGradientMode
{
    /// <summary>One colour.</summary>
    Color,

    /// <summary>A colour picked between two, once per particle.</summary>
    TwoColors,

    /// <summary>A gradient over the time it is read at.</summary>
    Gradient,

    /// <summary>A colour picked between two gradients, once per particle.</summary>
    TwoGradients,
}
