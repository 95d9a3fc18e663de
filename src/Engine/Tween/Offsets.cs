using System.Numerics;

namespace Engine.Tween;

/// <summary>
/// Key offsets of shakes and punches, built once per tween and played through linearly. Both
/// start and end at zero, so the target ends exactly where it began.
/// </summary>
internal static class Offsets
{
    /// <param name="strength">Largest offset on each axis.</param>
    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">Degrees (0..180) by which each shake may stray from the reverse of the last.</param>
    public static Vector3[] Shake(Vector3 strength, int vibrato, float randomness, bool fadeOut, float duration)
    {
        var n = KeyCount(vibrato, duration);
        var keys = new Vector3[n + 1];
        var planar = strength.Z == 0f;
        var rng = Random.Shared;
        var direction = RandomDirection(rng, planar);
        var stray = Math.Clamp(randomness, 0f, 180f) * Maths.Rotation.Deg2Rad;
        for (var i = 1; i < n; i++)
        {
            var angle = ((float)rng.NextDouble() * 2f - 1f) * stray;
            var axis = planar ? Vector3.UnitZ : Perpendicular(direction, rng);
            direction = Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, angle));
            var decay = fadeOut ? (float)(n - i) / n : 1f;
            keys[i] = direction * strength * decay;
        }

        return keys;
    }

    /// <param name="punch">The first, largest offset.</param>
    /// <param name="vibrato">Swings per second.</param>
    /// <param name="elasticity">How far (0..1) each swing goes back past the start.</param>
    public static Vector3[] Punch(Vector3 punch, int vibrato, float elasticity, float duration)
    {
        var n = KeyCount(vibrato, duration);
        var keys = new Vector3[n + 1];
        var back = Math.Clamp(elasticity, 0f, 1f);
        for (var i = 1; i < n; i++)
        {
            var decay = (float)(n - i) / (n - 1);
            keys[i] = i % 2 == 1 ? punch * decay : -punch * decay * back;
        }

        return keys;
    }

    /// <summary>The offset at a fraction (0..1) of the keys.</summary>
    public static Vector3 Sample(Vector3[] keys, float fraction)
    {
        var last = keys.Length - 1;
        var s = Math.Clamp(fraction, 0f, 1f) * last;
        var i = Math.Min((int)s, last - 1);
        return Vector3.Lerp(keys[i], keys[i + 1], s - i);
    }

    private static int KeyCount(int vibrato, float duration) => Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));

    private static Vector3 RandomDirection(Random rng, bool planar)
    {
        var angle = (float)rng.NextDouble() * MathF.Tau;
        if (planar)
        {
            return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        }

        var z = (float)rng.NextDouble() * 2f - 1f;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private static Vector3 Perpendicular(Vector3 v, Random rng)
    {
        var other = RandomDirection(rng, planar: false);
        var p = Vector3.Cross(v, other);
        return p.LengthSquared() < 1e-8f ? Vector3.Normalize(Vector3.Cross(v, Vector3.UnitX + new Vector3(0, 1, 0))) : Vector3.Normalize(p);
    }
}
