namespace Engine.Skeletal.Timelines;

/// <summary>
/// The curve from each key of a timeline to the next. A Bézier's x must grow with its parameter
/// (control x values within 0..1), so each time maps to one progress value; it is solved by Newton
/// steps with a bisection fallback, exact to far below a frame's worth of motion.
/// </summary>
public sealed class KeyCurves
{
    private const int MaxIterations = 24;
    private const float Tolerance = 1e-6f;

    private readonly CurveKind[] _kinds;
    private readonly float[] _controls;

    public KeyCurves(int keyCount)
    {
        _kinds = new CurveKind[keyCount];
        _controls = new float[keyCount * 4];
    }

    public int Count => _kinds.Length;

    public CurveKind KindOf(int key) => _kinds[key];

    public void SetLinear(int key) => _kinds[key] = CurveKind.Linear;

    public void SetStepped(int key) => _kinds[key] = CurveKind.Stepped;

    public void SetBezier(int key, float x1, float y1, float x2, float y2)
    {
        if (x1 is < 0f or > 1f || x2 is < 0f or > 1f || float.IsNaN(y1) || float.IsNaN(y2))
        {
            throw new ArgumentOutOfRangeException(nameof(x1), $"Bézier control x values must lie within 0..1, found {x1} and {x2}.");
        }

        _kinds[key] = CurveKind.Bezier;
        var i = key * 4;
        _controls[i] = x1;
        _controls[i + 1] = y1;
        _controls[i + 2] = x2;
        _controls[i + 3] = y2;
    }

    /// <summary>Progress (0 at the key, 1 at the next; a Bézier may overshoot) at a fraction of the way in time.</summary>
    public float Progress(int key, float fraction)
    {
        switch (_kinds[key])
        {
            case CurveKind.Stepped:
                return 0f;
            case CurveKind.Linear:
                return fraction;
        }

        var i = key * 4;
        var x1 = _controls[i];
        var x2 = _controls[i + 2];
        var t = SolveParameter(fraction, x1, x2);
        return Cubic(t, _controls[i + 1], _controls[i + 3]);
    }

    // One coordinate of the Bézier with end points 0 and 1: 3(1-t)²t·c1 + 3(1-t)t²·c2 + t³.
    private static float Cubic(float t, float c1, float c2)
    {
        var u = 1f - t;
        return 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t;
    }

    private static float CubicSlope(float t, float c1, float c2)
    {
        var u = 1f - t;
        return 3f * u * u * c1 + 6f * u * t * (c2 - c1) + 3f * t * t * (1f - c2);
    }

    private static float SolveParameter(float x, float x1, float x2)
    {
        if (x <= 0f)
        {
            return 0f;
        }

        if (x >= 1f)
        {
            return 1f;
        }

        var low = 0f;
        var high = 1f;
        var t = x;
        for (var i = 0; i < MaxIterations; i++)
        {
            var error = Cubic(t, x1, x2) - x;
            if (MathF.Abs(error) < Tolerance)
            {
                return t;
            }

            if (error > 0f)
            {
                high = t;
            }
            else
            {
                low = t;
            }

            var slope = CubicSlope(t, x1, x2);
            var next = slope > 1e-6f ? t - error / slope : -1f;

            // Newton leaves the bracket where x(t) flattens; halving always converges.
            t = next > low && next < high ? next : (low + high) * 0.5f;
        }

        return t;
    }
}
