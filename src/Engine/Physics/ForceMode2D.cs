namespace Engine.Physics;

public enum ForceMode2D
{
    /// <summary>A force, applied over the next fixed step.</summary>
    Force,

    /// <summary>A change of momentum, at once.</summary>
    Impulse,
}
