/*
 * Gives each kind of pick its own number for the use argument of ParticleRandom.Of, which hashes
 * it with the particle's seed. Two picks sharing a number would get the same value and vary
 * together.
 */
namespace Engine.Particles;

/// <summary>Which of a particle's fixed random numbers a module reads.</summary>
internal static class ParticleRandomUse
{
    /// <summary>
    /// Renumbering changes the picks a fixed seed produces.
    /// </summary>
    public const uint Lifetime = 1;
    public const uint Speed = 2;
    public const uint Size = 3;
    public const uint Rotation = 4;
    public const uint Color = 5;
    public const uint VelocityX = 6;
    public const uint VelocityY = 7;
    public const uint VelocityZ = 8;
    public const uint ForceX = 9;
    public const uint ForceY = 10;
    public const uint ForceZ = 11;
    public const uint Limit = 12;
    public const uint Drag = 13;
    public const uint SizeOverLifetime = 14;
    public const uint AngularVelocity = 15;
    public const uint ColorOverLifetime = 16;
    public const uint Frame = 17;
    public const uint StartFrame = 18;
    public const uint Row = 19;
}
