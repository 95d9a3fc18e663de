using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// A small random sequence of a system's own (xorshift), so emitting needs no lock and a fixed
/// seed repeats a system exactly; plus the per-particle numbers drawn from a particle's seed.
/// </summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / (1 << 24));

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    public Vector3 OnUnitSphere()
    {
        var z = (Next() * 2f) - 1f;
        var angle = Next() * MathF.Tau;
        var ring = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(MathF.Cos(angle) * ring, MathF.Sin(angle) * ring, z);
    }

    /// <summary>A number in [0, 1) fixed for one particle and one use: ranges over its life stay the same range.</summary>
    public static float Of(uint particleSeed, uint use)
    {
        var h = particleSeed ^ (use * 0x9E3779B9u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / (1 << 24));
    }
}
