namespace Engine.Particles;

/// <summary>Which scale of the system's object affects the particles.</summary>
public enum ParticleScalingMode
{
    /// <summary>The whole hierarchy's: shape, speeds and sizes (particles in a scaled canvas grow with it).</summary>
    Hierarchy,

    /// <summary>The object's own scale only, not its parents'.</summary>
    Local,

    /// <summary>Only where particles start (the shape); speeds and sizes are as set.</summary>
    Shape,
}
