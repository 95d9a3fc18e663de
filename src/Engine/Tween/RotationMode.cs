namespace Engine.Tween;

/// <summary>How a rotation tween reaches its Euler target.</summary>
public enum RotationMode
{
    /// <summary>The shortest way to the target orientation (at most half a turn).</summary>
    Shortest = 0,

    /// <summary>Turns through the full given angles, so a target of 720° about Z spins twice.</summary>
    FullAngle = 1,
}
