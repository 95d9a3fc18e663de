using Engine.Maths;

namespace Engine.Particles;

/// <summary>
/// A particle value: a constant, a range picked once per particle, a curve, or a range between two
/// curves. Start values read curves at the system's time through its duration (0..1); over-lifetime
/// modules read them at the particle's age through its lifetime (0..1).
/// </summary>
[Serializable]
public sealed class ParticleCurve
{
    public ParticleCurveMode Mode;

    public float Constant;

    public float ConstantMin;

    public float ConstantMax;

    public Curve? Curve;

    public Curve? CurveMin;

    /// <summary>Scales the curves (not the constants).</summary>
    public float Multiplier = 1f;

    public ParticleCurve()
    {
    }

    public ParticleCurve(float constant)
    {
        Constant = constant;
    }

    public static ParticleCurve Range(float min, float max) => new() { Mode = ParticleCurveMode.TwoConstants, ConstantMin = min, ConstantMax = max };

    public static ParticleCurve Of(Curve curve, float multiplier = 1f) => new() { Mode = ParticleCurveMode.Curve, Curve = curve, Multiplier = multiplier };

    public static ParticleCurve Between(Curve min, Curve max, float multiplier = 1f) =>
        new() { Mode = ParticleCurveMode.TwoCurves, CurveMin = min, Curve = max, Multiplier = multiplier };

    /// <summary>The value at a time in 0..1, with a particle's random number in 0..1 for the ranges.</summary>
    public float Evaluate(float time, float random) => Mode switch
    {
        ParticleCurveMode.TwoConstants => ConstantMin + ((ConstantMax - ConstantMin) * random),
        ParticleCurveMode.Curve => (Curve?.Evaluate(time) ?? 0f) * Multiplier,
        ParticleCurveMode.TwoCurves => Lerp(CurveMin?.Evaluate(time) ?? 0f, Curve?.Evaluate(time) ?? 0f, random) * Multiplier,
        _ => Constant,
    };

    /// <summary>The largest value it can take (for sizing things ahead).</summary>
    public float Maximum => Mode switch
    {
        ParticleCurveMode.TwoConstants => Math.Max(ConstantMin, ConstantMax),
        ParticleCurveMode.Curve => MaxOf(Curve) * Multiplier,
        ParticleCurveMode.TwoCurves => Math.Max(MaxOf(CurveMin), MaxOf(Curve)) * Multiplier,
        _ => Constant,
    };

    /// <summary>What is wrong with its settings, or null.</summary>
    public string? Problem() => Mode switch
    {
        ParticleCurveMode.Curve when Curve is not { Length: > 0 } => "a curve needs \"Curve\" with keys",
        ParticleCurveMode.TwoCurves when Curve is not { Length: > 0 } || CurveMin is not { Length: > 0 } => "two curves need \"CurveMin\" and \"Curve\" with keys",
        _ when float.IsNaN(Constant) || float.IsNaN(ConstantMin) || float.IsNaN(ConstantMax) || float.IsNaN(Multiplier) => "a value is not a number",
        _ => null,
    };

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float MaxOf(Curve? curve)
    {
        if (curve is null || curve.Length == 0)
        {
            return 0f;
        }

        var max = float.MinValue;
        foreach (var key in curve.Keys)
        {
            max = Math.Max(max, key.Value);
        }

        return max;
    }
}
