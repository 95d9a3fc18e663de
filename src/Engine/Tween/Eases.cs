/*
 * Turns a tween's linear progress into shaped progress with pure float math; it keeps no state, so
 * calls may come in any order. Evaluate picks the formula by enum member, writing short ones
 * inline and leaving the rest to private helpers. Several Out and InOut shapes mirror an In shape:
 * 1 - f(1 - t), or two half-size copies that meet at 0.5. The flash variants warp t first and then
 * share one triangle wave.
 */
namespace Engine.Tween;

/// <summary>
/// The ease functions: progress in 0..1 to eased progress, 0 at 0 and 1 at 1 (flashes with an even
/// count end at 0). The overshoot bends the back eases, is the amplitude of the elastic ones and
/// the number of swings of the flashes; the period is the elastic period (0 takes 0.3).
/// </summary>
public static class Eases
{
    /// <summary>
    /// With this value InBack dips to about -0.1 near t = 0.42 before it climbs to 1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Custom returns t unchanged, so a caller's own curve is not applied here. t is not clamped
    /// for every ease, and a value outside the enum throws.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f) => ease switch
    {
        Ease.Linear or Ease.Unset or Ease.Custom => t,
        Ease.InSine => 1f - MathF.Cos(t * HalfPi),
        Ease.OutSine => MathF.Sin(t * HalfPi),
        Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
        Ease.InQuad => t * t,
        Ease.OutQuad => -t * (t - 2f),
        Ease.InOutQuad => InOut(t, 2),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => OutPower(t, 3),
        Ease.InOutCubic => InOut(t, 3),
        Ease.InQuart => t * t * t * t,
        Ease.OutQuart => OutPower(t, 4),
        Ease.InOutQuart => InOut(t, 4),
        Ease.InQuint => t * t * t * t * t,
        Ease.OutQuint => OutPower(t, 5),
        Ease.InOutQuint => InOut(t, 5),
        Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
        Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.InOutExpo => InOutExpo(t),
        Ease.InCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        Ease.OutCirc => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
        Ease.InOutCirc => t < 0.5f
            ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
            : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (2f * t - 2f) * (2f * t - 2f))) + 1f),
        Ease.InElastic => InElastic(t, overshoot, period),
        Ease.OutElastic => 1f - InElastic(1f - t, overshoot, period),
        Ease.InOutElastic => t < 0.5f
            ? 0.5f * InElastic(2f * t, overshoot, period)
            : 1f - 0.5f * InElastic(2f - 2f * t, overshoot, period),
        Ease.InBack => t * t * ((overshoot + 1f) * t - overshoot),
        Ease.OutBack => 1f - Evaluate(Ease.InBack, 1f - t, overshoot),
        Ease.InOutBack => t < 0.5f
            ? 0.5f * Evaluate(Ease.InBack, 2f * t, overshoot * 1.525f)
            : 1f - 0.5f * Evaluate(Ease.InBack, 2f - 2f * t, overshoot * 1.525f),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f,
        Ease.Flash => Flash(t, overshoot),
        Ease.InFlash => Flash(t * t, overshoot),
        Ease.OutFlash => Flash(-t * (t - 2f), overshoot),
        Ease.InOutFlash => Flash(InOut(t, 2), overshoot),
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
    };

    private static float OutPower(float t, int power) => 1f - MathF.Pow(1f - t, power);

    /// <summary>
    /// The second half is the first turned about (0.5, 0.5): with power 2, t = 0.25 gives 0.125 and
    /// t = 0.75 gives 0.875.
    /// </summary>
    private static float InOut(float t, int power) => t < 0.5f
        ? 0.5f * MathF.Pow(2f * t, power)
        : 1f - 0.5f * MathF.Pow(2f - 2f * t, power);

    private static float InOutExpo(float t)
    {
        // The ends are returned exactly, because the power alone would still leave about 0.0005 at
        // t = 0.
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        var p = period > 0f ? period : 0.3f;
        float s;
        // Asin needs an argument of at most 1, so smaller amplitudes are raised to 1; p / 4 is
        // what the other branch yields for exactly 1.
        if (amplitude < 1f)
        {
            amplitude = 1f;
            s = p / 4f;
        }
        else
        {
            s = p / TwoPi * MathF.Asin(1f / amplitude);
        }

        // u runs from -1 to 0, so the swings grow from 2^-10 to full size; the shift s makes the
        // curve reach 1 at t = 1.
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    /// <summary>
    /// Four parabolas of equal steepness that meet at height 1: at t = 1 / d the first gives n / d²
    /// = 1, and the second then dips to 0.75.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>A triangle wave of <paramref name="swings"/> half-swings between 0 and 1.</summary>
    private static float Flash(float t, float swings)
    {
        // Rounded to a whole count of at least 1; the default overshoot gives 2, so such a flash
        // ends at 0.
        var n = Math.Max(1, (int)MathF.Round(swings));
        if (t >= 1f)
        {
            return n % 2 == 1 ? 1f : 0f;
        }

        // The whole part of s is the swing, its fraction the place within it; odd swings run down.
        // For t = 0.4 and n = 3, s = 1.2 gives 0.8.
        var s = MathF.Max(0f, t) * n;
        var swing = (int)s;
        var f = s - swing;
        return swing % 2 == 0 ? f : 1f - f;
    }
}
