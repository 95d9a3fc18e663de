namespace Engine.Maths;

/// <summary>The shape between two neighbouring keys of a <see cref="Curve"/>.</summary>
internal static class CurveSegment
{
    private const int MaxSolverSteps = 24;
    private const float SolverTolerance = 1e-6f;

    public static float Evaluate(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f || time >= b.Time)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var s = Math.Clamp((time - a.Time) / dt, 0f, 1f);
        return a.HasOutWeight || b.HasInWeight ? Weighted(in a, in b, dt, s) : Hermite(in a, in b, dt, s);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float dt, float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        var m0 = a.OutTangent * dt;
        var m1 = b.InTangent * dt;
        // The value basis written as a blend (h00 = 1 - h01) keeps a flat segment exactly at its value.
        return a.Value + (3f * s2 - 2f * s3) * (b.Value - a.Value) + (s3 - 2f * s2 + s) * m0 + (s3 - s2) * m1;
    }

    /// <summary>
    /// A cubic Bezier whose inner control points sit a weight of the segment along the time axis;
    /// the parameter that lands on the wanted time is found by safeguarded Newton steps.
    /// </summary>
    private static float Weighted(in Keyframe a, in Keyframe b, float dt, float s)
    {
        var w0 = Math.Clamp(a.HasOutWeight ? a.OutWeight : Keyframe.DefaultWeight, 0f, 1f);
        var w1 = Math.Clamp(b.HasInWeight ? b.InWeight : Keyframe.DefaultWeight, 0f, 1f);
        var u = SolveParameter(w0, 1f - w1, s);
        var y1 = a.Value + w0 * dt * a.OutTangent;
        var y2 = b.Value - w1 * dt * b.InTangent;
        return Bernstein(a.Value, y1, y2, b.Value, u);
    }

    private static float SolveParameter(float x1, float x2, float target)
    {
        float lo = 0f, hi = 1f, u = target;
        for (var i = 0; i < MaxSolverSteps; i++)
        {
            var error = Bernstein(0f, x1, x2, 1f, u) - target;
            if (MathF.Abs(error) < SolverTolerance)
            {
                break;
            }

            if (error > 0f)
            {
                hi = u;
            }
            else
            {
                lo = u;
            }

            var inv = 1f - u;
            var slope = 3f * (inv * inv * x1 + 2f * inv * u * (x2 - x1) + u * u * (1f - x2));
            var next = slope > 1e-6f ? u - error / slope : -1f;
            u = next > lo && next < hi ? next : 0.5f * (lo + hi);
        }

        return u;
    }

    private static float Bernstein(float p0, float p1, float p2, float p3, float u)
    {
        var inv = 1f - u;
        return inv * inv * inv * p0 + 3f * inv * inv * u * p1 + 3f * inv * u * u * p2 + u * u * u * p3;
    }
}
