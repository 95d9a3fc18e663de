using System.Numerics;
using Engine.Maths;

namespace Engine.Text;

/// <summary>How a text is laid out: font, size, style, rect, alignment, wrapping and rich-text tags.</summary>
public sealed class TextGenerationSettings
{
    public Font? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether &lt;color&gt;, &lt;b&gt;, &lt;i&gt; and &lt;size&gt; tags style the text instead of showing.</summary>
    public bool RichText { get; set; } = true;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Picks the largest size in [<see cref="MinSize"/>, <see cref="MaxSize"/>] at which the text fits.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    /// <summary>The colour of text outside colour tags.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Size of the rect the text is laid out in.</summary>
    public Vector2 Extents { get; set; }

    /// <summary>Where the rect's origin is, in 0..1 of its size (quads come out relative to it).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Screen pixels per unit: glyphs are rasterized at font size times this, for sharp text.</summary>
    public float ScaleFactor { get; set; } = 1f;
}
