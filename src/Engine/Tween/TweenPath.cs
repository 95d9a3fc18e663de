using System.Numerics;

namespace Engine.Tween;

/// <summary>
/// A path through points, sampled once into a polyline with its running lengths, so a point at a
/// fraction of the length is found by a binary search and moving along it goes at constant speed.
/// </summary>
public sealed class TweenPath
{
    private readonly Vector3[] _samples;
    private readonly float[] _lengths;

    /// <param name="points">The points the path goes through, in order.</param>
    /// <param name="kind">Straight segments or a smooth curve.</param>
    /// <param name="resolution">Samples per segment of a curve; straight segments need none.</param>
    /// <param name="closed">Whether the path returns to its first point.</param>
    public TweenPath(ReadOnlySpan<Vector3> points, PathKind kind = PathKind.Linear, int resolution = 10, bool closed = false)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }

        var n = points.Length;
        var segments = closed && n > 1 ? n : n - 1;
        var perSegment = kind == PathKind.CatmullRom ? Math.Max(1, resolution) : 1;
        _samples = new Vector3[segments * perSegment + 1];
        var k = 0;
        for (var i = 0; i < segments; i++)
        {
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            if (kind == PathKind.Linear)
            {
                _samples[k++] = p1;
                continue;
            }

            var p0 = closed ? points[(i - 1 + n) % n] : i > 0 ? points[i - 1] : 2f * p1 - p2;
            var p3 = closed ? points[(i + 2) % n] : i + 2 < n ? points[i + 2] : 2f * p2 - p1;
            for (var j = 0; j < perSegment; j++)
            {
                _samples[k++] = CatmullRom(p0, p1, p2, p3, (float)j / perSegment);
            }
        }

        _samples[k] = closed ? points[0] : points[n - 1];
        _lengths = new float[_samples.Length];
        for (var i = 1; i < _samples.Length; i++)
        {
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    public float Length => _lengths[^1];

    public IReadOnlyList<Vector3> Samples => _samples;

    /// <summary>The point at a fraction (0..1) of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_samples.Length == 1 || Length <= 0f)
        {
            return _samples[0];
        }

        var distance = Math.Clamp(fraction, 0f, 1f) * Length;
        var i = Array.BinarySearch(_lengths, distance);
        if (i >= 0)
        {
            return _samples[i];
        }

        var upper = ~i;
        var lower = upper - 1;
        var span = _lengths[upper] - _lengths[lower];
        var t = span <= 0f ? 0f : (distance - _lengths[lower]) / span;
        return Vector3.Lerp(_samples[lower], _samples[upper], t);
    }

    /// <summary>The direction of travel at a fraction of the length (zero on a path of no length).</summary>
    public Vector3 DirectionAt(float fraction)
    {
        const float lookAhead = 0.001f;
        var f = Math.Clamp(fraction, 0f, 1f);
        var a = PointAt(Math.Min(f, 1f - lookAhead));
        var b = PointAt(Math.Min(f, 1f - lookAhead) + lookAhead);
        var d = b - a;
        var length = d.Length();
        return length <= 1e-6f ? Vector3.Zero : d / length;
    }

    /// <summary>A point of the uniform Catmull-Rom spline between p1 and p2.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
