using System.Numerics;

namespace Engine.Maths;

/// <summary>
/// The process-wide source of random numbers for game code; <see cref="InitState"/> makes the
/// sequence repeatable. Safe to call from any thread.
/// </summary>
public static class RandomValues
{
    // 24 bits is a float's precision: every step of the grid is exactly representable.
    private const int Steps = 1 << 24;

    private static readonly object Gate = new();
    private static Random _source = new();

    /// <summary>A number in 0..1, both ends included.</summary>
    public static float Value => Next(Steps + 1) / (float)Steps;

    /// <summary>A point inside the circle of radius 1 (edge included), uniformly spread.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * MathF.Tau;
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point on the sphere of radius 1, uniformly spread.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Value * 2f - 1f;
            var angle = Value * MathF.Tau;
            var ring = MathF.Sqrt(Math.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * ring, MathF.Sin(angle) * ring, z);
        }
    }

    /// <summary>A point inside the sphere of radius 1 (surface included), uniformly spread.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>Starts a repeatable sequence.</summary>
    public static void InitState(int seed)
    {
        lock (Gate)
        {
            _source = new Random(seed);
        }
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        lock (Gate)
        {
            return _source.Next(minInclusive, maxExclusive);
        }
    }

    /// <summary>A number between the two bounds, both included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    private static int Next(int maxExclusive)
    {
        lock (Gate)
        {
            return _source.Next(maxExclusive);
        }
    }
}
