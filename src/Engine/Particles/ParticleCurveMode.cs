namespace Engine.Particles;

public enum ParticleCurveMode
{
    /// <summary>One number.</summary>
    Constant,

    /// <summary>A number picked between two, once per particle.</summary>
    TwoConstants,

    /// <summary>A curve over the time it is read at, times the multiplier.</summary>
    Curve,

    /// <summary>A value picked between two curves, once per particle, times the multiplier.</summary>
    TwoCurves,
}
