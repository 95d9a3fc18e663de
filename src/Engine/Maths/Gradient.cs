using Engine.Scene;

namespace Engine.Maths;

/// <summary>
/// Colour over a span of 0..1, from colour keys (red, green, blue) and alpha keys kept apart, so
/// opacity can fade on its own schedule. Before the first key and after the last the end keys hold.
/// Saved fields are the keys and the mode, so copies of an object get gradients of their own.
/// </summary>
[Serializable]
public sealed class Gradient
{
    [Serialize]
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];

    [Serialize]
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    [Serialize]
    private GradientMode _mode;

    public GradientMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>A blend from one colour (with its alpha) at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var gradient = new Gradient();
        gradient.SetKeys([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);
        return gradient;
    }

    /// <summary>The colour keys in time order (a copy; set them through <see cref="SetKeys"/>).</summary>
    public GradientColorKey[] ColorKeys => (GradientColorKey[])_colorKeys.Clone();

    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])_alphaKeys.Clone();

    /// <summary>Replaces the keys; each list needs at least one key and is sorted by time (equal times keep their order).</summary>
    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        var colors = colorKeys.OrderBy(k => k.Time).ToArray();
        var alphas = alphaKeys.OrderBy(k => k.Time).ToArray();
        if (colors.Length == 0 || alphas.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        }

        _colorKeys = colors;
        _alphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var (c0, c1, ct) = Segment(_colorKeys, time, static k => k.Time);
        var (a0, a1, at) = Segment(_alphaKeys, time, static k => k.Time);
        var rgb = Color.LerpUnclamped(c0.Color, c1.Color, ct);
        return new Color(rgb.R, rgb.G, rgb.B, a0.Alpha + (a1.Alpha - a0.Alpha) * at);
    }

    /// <summary>The two keys around the time and how far between them it lies, as the mode says.</summary>
    private (T From, T To, float Fraction) Segment<T>(T[] keys, float time, Func<T, float> timeOf)
    {
        if (time <= timeOf(keys[0]))
        {
            return (keys[0], keys[0], 0f);
        }

        var last = keys[^1];
        if (time >= timeOf(last))
        {
            return (last, last, 0f);
        }

        var i = 1;
        while (timeOf(keys[i]) < time)
        {
            i++;
        }

        var from = keys[i - 1];
        var to = keys[i];
        if (Mode == GradientMode.Fixed)
        {
            return (to, to, 0f);
        }

        var span = timeOf(to) - timeOf(from);
        return (from, to, span > 0f ? (time - timeOf(from)) / span : 1f);
    }
}
