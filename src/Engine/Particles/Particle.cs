using System.Numerics;
using Engine.Maths;

namespace Engine.Particles;

/// <summary>
/// One live particle, in the system's simulation space (its own for local simulation, the world's
/// for world simulation). Size, colour and the animated velocity are refreshed every step from
/// the start values and the over-lifetime modules.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>The velocity that forces and gravity build up.</summary>
    public Vector3 Velocity;

    /// <summary>The velocity-over-lifetime module's part of this step's motion.</summary>
    public Vector3 AnimatedVelocity;

    public float StartLifetime;

    public float RemainingLifetime;

    public float StartSize;

    public float Size;

    /// <summary>Degrees, counter-clockwise as the camera sees it.</summary>
    public float Rotation;

    public Color StartColor;

    public Color Color;

    /// <summary>The texture-sheet frame shown now.</summary>
    public int Frame;

    /// <summary>Fixes the particle's picks within ranges for its whole life.</summary>
    public uint RandomSeed;

    internal bool InTrigger;

    /// <summary>0 when born, 1 when its life ends.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f) : 1f;

    public readonly Vector3 TotalVelocity => Velocity + AnimatedVelocity;
}
