/*
 * Holds the settings for all four modes side by side, and Mode alone decides which of them
 * Evaluate reads and Problem checks. The factory methods set the mode together with the fields it
 * needs.
 */
using Engine.Maths;

namespace Engine.Particles;

/// <summary>
/// A particle colour: one colour, a range picked once per particle, a gradient, or a range between
/// two gradients; read at times in 0..1 like <see cref="ParticleCurve"/>.
/// </summary>
[Serializable]
public sealed class ParticleGradient
{
    public ParticleGradientMode Mode;

    public Color Color = Color.White;

    /// <summary>
    /// The low end in TwoColors mode; Color serves as the high end.
    /// </summary>
    public Color ColorMin = Color.White;

    public Gradient? Gradient;

    public Gradient? GradientMin;

    public ParticleGradient()
    {
    }

    public ParticleGradient(Color color)
    {
        Color = color;
    }

    public static ParticleGradient Range(Color min, Color max) => new() { Mode = ParticleGradientMode.TwoColors, ColorMin = min, Color = max };

    public static ParticleGradient Of(Gradient gradient) => new() { Mode = ParticleGradientMode.Gradient, Gradient = gradient };

    /// <summary>
    /// A missing gradient reads as white instead of failing. The blend is unclamped, so random must
    /// stay within 0..1; 0.25 lands a quarter of the way from the minimum to the other end.
    /// </summary>
    public Color Evaluate(float time, float random) => Mode switch
    {
        ParticleGradientMode.TwoColors => Color.LerpUnclamped(ColorMin, Color, random),
        ParticleGradientMode.Gradient => Gradient?.Evaluate(time) ?? Color.White,
        ParticleGradientMode.TwoGradients => Color.LerpUnclamped(GradientMin?.Evaluate(time) ?? Color.White, Gradient?.Evaluate(time) ?? Color.White, random),
        _ => Color,
    };

    public string? Problem() => Mode switch
    {
        ParticleGradientMode.Gradient when Gradient is null => "a gradient colour needs \"Gradient\"",
        ParticleGradientMode.TwoGradients when Gradient is null || GradientMin is null => "two gradients need \"GradientMin\" and \"Gradient\"",
        _ => null,
    };
}
