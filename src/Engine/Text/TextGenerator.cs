/*
 * Turns a string and its settings into positioned lines, characters and quads in two stages.
 * Measure fills _styled, _advances and _glyphs, which share one index, and has BreakLines cut them
 * into the ranges in _breaks. Emit then reads those lists, so it must follow a Measure made at the
 * size held in FontSizeUsed. The preferred-size queries overwrite the same working lists but leave
 * the quads, characters and lines of the last Populate alone. Since the lists are instance state,
 * one generator cannot run two layouts at once.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Text;

/// <summary>
/// Lays a text out in a rect: parses rich-text tags, rasterizes what glyphs it needs, breaks lines
/// at spaces and between CJK characters (never at a no-break space) when wrapping, drops lines
/// that do not fit when truncating, aligns, and emits one quad per visible character. Reused
/// between layouts, so its lists keep their capacity.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Sideways shift per unit of height from the baseline: a corner 10 units up moves 2 to the
    /// right.
    /// </summary>
    private const float ItalicSlant = 0.2f;
    /// <summary>
    /// A tab is as wide as this many spaces wherever it stands; it does not align to columns.
    /// </summary>
    private const int TabSpaces = 4;

    private readonly RichTextParser _parser = new();
    private readonly List<StyledCharacter> _styled = [];
    private readonly List<float> _advances = [];
    private readonly List<Glyph> _glyphs = [];
    /// <summary>
    /// Half-open ranges into _styled; the newline that ends a line belongs to no range.
    /// </summary>
    private readonly List<(int Start, int End)> _breaks = [];
    private readonly List<GlyphQuad> _quads = [];
    private readonly List<TextCharacter> _characters = [];
    private readonly List<TextLine> _lines = [];

    /// <summary>The quads of the last <see cref="Populate"/>, one per visible character.</summary>
    public IReadOnlyList<GlyphQuad> Quads => _quads;

    /// <summary>Every laid-out character of the last populate (tags removed), visible or not.</summary>
    public IReadOnlyList<TextCharacter> Characters => _characters;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The font size used by the last populate (best fit may choose another than asked).</summary>
    public int FontSizeUsed { get; private set; }

    /// <summary>Whether every line fitted the rect in the last populate.</summary>
    public bool Fits { get; private set; }

    /// <summary>Lays out and emits quads.</summary>
    public void Populate(string text, TextGenerationSettings settings)
    {
        // Cleared before the early return, so empty text or a missing font leaves no results from
        // the previous layout.
        _quads.Clear();
        _characters.Clear();
        _lines.Clear();
        FontSizeUsed = settings.FontSize;
        var font = settings.Font;
        if (font is null || string.IsNullOrEmpty(text))
        {
            Fits = true;
            return;
        }

        var size = settings.BestFit ? BestFitSize(text, settings) : settings.FontSize;
        FontSizeUsed = size;
        // Measured again even after best fit, because the last size tried there may be one that
        // was rejected.
        Measure(text, settings, size, settings.HorizontalOverflow == HorizontalWrapMode.Wrap, out _, out _);
        Emit(settings);
    }

    /// <summary>The width the text needs on unwrapped lines.</summary>
    public float GetPreferredWidth(string text, TextGenerationSettings settings)
    {
        if (settings.Font is null || string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        Measure(text, settings, settings.FontSize, wrap: false, out var width, out _);
        return width;
    }

    /// <summary>The height the text needs at the settings' width (wrapping as set).</summary>
    public float GetPreferredHeight(string text, TextGenerationSettings settings)
    {
        if (settings.Font is null || string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        var size = settings.BestFit ? BestFitSize(text, settings) : settings.FontSize;
        Measure(text, settings, size, settings.HorizontalOverflow == HorizontalWrapMode.Wrap, out _, out var height);
        return height;
    }

    /// <summary>
    /// Binary search for the largest size that fits, which relies on text growing with its size.
    /// The lower bound is returned untested, so the text may still overflow when even the smallest
    /// size is too big.
    /// </summary>
    private int BestFitSize(string text, TextGenerationSettings settings)
    {
        var low = Math.Max(1, settings.MinSize);
        var high = Math.Max(low, settings.MaxSize);
        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var extents = settings.Extents;
        while (low < high)
        {
            // Rounds up so the range shrinks on each pass: with 10 and 11 left it tries 11, ending
            // at 11 or 10. Rounding down would try 10, set low to 10 again and loop forever.
            var mid = (low + high + 1) / 2;
            Measure(text, settings, mid, wrap, out var width, out var height);
            // Width counts only without wrapping, since BreakLines already keeps wrapped lines to
            // the width where it can.
            if (height <= extents.Y + 0.01f && (wrap || width <= extents.X + 0.01f))
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return low;
    }

    /// <summary>Parses, fetches glyphs and breaks lines at a size; gives the widest line and the total height.</summary>
    private void Measure(string text, TextGenerationSettings settings, int size, bool wrap, out float maxWidth, out float totalHeight)
    {
        var font = settings.Font!;
        // The floor keeps the divisions by scale below away from zero.
        var scale = Math.Max(0.01f, settings.ScaleFactor);
        _parser.Parse(text, settings.RichText, size, settings.FontStyle, _styled);
        _advances.Clear();
        _glyphs.Clear();
        var previous = default(Glyph);
        for (var i = 0; i < _styled.Count; i++)
        {
            var c = _styled[i];
            // Glyphs are fetched in pixels and their advances divided back into layout units: size
            // 14 at scale 2 asks for 28 pixels, and an advance of 16 pixels becomes 8 units.
            var pixels = PixelSize(c.Size, scale);
            var codePoint = c.CodePoint == '\t' ? ' ' : c.CodePoint;
            // A newline gets an empty glyph but still takes an entry, which keeps the three lists
            // in step.
            var glyph = c.CodePoint == '\n' ? default : font.GetGlyph(codePoint, pixels, c.Style);
            var advance = glyph.Advance * (c.CodePoint == '\t' ? TabSpaces : 1);
            if (i > 0 && previous.Exists && glyph.Exists)
            {
                advance += font.GetKerning(previous, glyph, pixels);
            }

            _glyphs.Add(glyph);
            _advances.Add(advance / scale);
            previous = glyph;
        }

        // An infinite width leaves newlines as the only line breaks.
        BreakLines(wrap ? settings.Extents.X : float.PositiveInfinity);

        maxWidth = 0f;
        totalHeight = 0f;
        for (var l = 0; l < _breaks.Count; l++)
        {
            var (start, end) = _breaks[l];
            maxWidth = Math.Max(maxWidth, LineWidth(start, end));
            var height = LineHeight(font, start, end, size, scale);
            // Spacing stretches each line but the last: three lines of 20 at spacing 1.5 give 30 +
            // 30 + 20 = 80.
            totalHeight += l < _breaks.Count - 1 ? height * settings.LineSpacing : height;
        }
    }

    /// <summary>
    /// Greedy line filling that remembers the last place a break is allowed. It adds at least one
    /// range, even when parsing leaves no characters.
    /// </summary>
    private void BreakLines(float maxWidth)
    {
        _breaks.Clear();
        var n = _styled.Count;
        var lineStart = 0;
        var lastBreak = -1;
        var width = 0f;
        var i = 0;
        while (i < n)
        {
            var cp = _styled[i].CodePoint;
            if (cp == '\n')
            {
                // The range stops before the newline and the next starts after it, so "ab\ncd"
                // gives (0, 2) and (3, 5).
                _breaks.Add((lineStart, i));
                lineStart = i + 1;
                width = 0f;
                lastBreak = -1;
                i++;
                continue;
            }

            // A space may hang past the edge, as LineWidth ignores it at a line's end. Requiring i
            // > lineStart puts at least one character on a line; without it, a character wider
            // than the rect would loop forever.
            if (width + _advances[i] > maxWidth + 0.001f && i > lineStart && !IsSpace(cp))
            {
                // Without an allowed break the word is cut at i. For "aa bbb" with advances of 10
                // and a width of 50, the last b overflows, the break goes after the space at index
                // 2, and the line is (0, 3).
                var end = lastBreak >= lineStart ? lastBreak + 1 : i;
                _breaks.Add((lineStart, end));
                lineStart = end;
                lastBreak = -1;
                width = 0f;
                // Characters after the break move to the new line, so their width is summed again;
                // i stays put and is tested against that line.
                for (var k = lineStart; k < i; k++)
                {
                    width += _advances[k];
                }

                continue;
            }

            width += _advances[i];
            if (CanBreakAfter(i))
            {
                lastBreak = i;
            }

            i++;
        }

        // Text ending in a newline gets an empty last line here.
        _breaks.Add((lineStart, n));
    }

    private void Emit(TextGenerationSettings settings)
    {
        var font = settings.Font!;
        var scale = Math.Max(0.01f, settings.ScaleFactor);
        var extents = settings.Extents;
        // Places the pivot at the origin: a pivot of 0.5 on a width of 200 spans -100 to 100.
        var rect = new Rect(-settings.Pivot * extents, extents);
        var size = FontSizeUsed;

        // Lines that fit (all of them unless truncating), and their total height.
        var count = 0;
        var total = 0f;
        Fits = true;
        for (var l = 0; l < _breaks.Count; l++)
        {
            var (start, end) = _breaks[l];
            var height = LineHeight(font, start, end, size, scale);
            // Tests the bare height, because a last line needs no spacing after it. Under Overflow
            // the test is skipped and Fits stays true.
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && total + height > extents.Y + 0.01f)
            {
                Fits = false;
                break;
            }

            total += l < _breaks.Count - 1 ? height * settings.LineSpacing : height;
            count++;
        }

        // The last kept line was summed with spacing as though another followed. Summing again
        // drops it, so two lines of 20 at spacing 1.5 count 50, not 60, when aligned.
        if (count < _breaks.Count)
        {
            total = 0f;
            for (var l = 0; l < count; l++)
            {
                var (start, end) = _breaks[l];
                var height = LineHeight(font, start, end, size, scale);
                total += l < count - 1 ? height * settings.LineSpacing : height;
            }
        }

        // The alignment value packs a row and a column, each 0 to 2, that take none, half or all
        // of the free space. Value 5 gives row 1 and column 2: centred vertically, flush right.
        var row = (int)settings.Alignment / 3;
        var column = (int)settings.Alignment % 3;
        var top = rect.YMax - (rect.Height - total) * row * 0.5f;
        var texture = font.Texture;
        var baseColor = (Color32)settings.Color;
        for (var l = 0; l < count; l++)
        {
            var (start, end) = _breaks[l];
            var height = LineHeight(font, start, end, size, scale);
            var ascent = LineAscent(font, start, end, size, scale);
            var width = LineWidth(start, end);
            var x = rect.XMin + (rect.Width - width) * column * 0.5f;
            x = Snap(x, scale);
            var baseline = Snap(top - ascent, scale);
            // The character count is read before this line's characters are added, so it is the
            // index of the first one.
            _lines.Add(new TextLine(_characters.Count, end - start, top, height, width));
            for (var i = start; i < end; i++)
            {
                var c = _styled[i];
                var glyph = _glyphs[i];
                var index = _characters.Count;
                _characters.Add(new TextCharacter(c.CodePoint, c.SourceIndex, x, _advances[i], l));
                if (glyph.IsVisible)
                {
                    _quads.Add(Quad(glyph, c, x, baseline, scale, texture.Width, texture.Height, c.HasColor ? c.Color : baseColor, index));
                }

                x += _advances[i];
            }

            // The newline is recorded with zero width, which keeps indices in Characters equal to
            // those in _styled.
            if (end < _styled.Count && _styled[end].CodePoint == '\n')
            {
                _characters.Add(new TextCharacter('\n', _styled[end].SourceIndex, x, 0f, l));
            }

            // Y points up, so the next line lies at a smaller value.
            top -= height * settings.LineSpacing;
        }
    }

    private static GlyphQuad Quad(Glyph glyph, StyledCharacter c, float penX, float baseline, float scale, int atlasWidth, int atlasHeight, Color32 color, int index)
    {
        var left = penX + glyph.BearingX / scale;
        var right = left + glyph.Width / scale;
        var top = baseline + glyph.Top / scale;
        var bottom = top - glyph.Height / scale;
        var slantTop = 0f;
        var slantBottom = 0f;
        if ((c.Style & FontStyle.Italic) != 0)
        {
            // The shear pivots on the baseline: a top 10 above moves right by 2, a bottom 5 below
            // moves left by 1.
            slantTop = (top - baseline) * ItalicSlant;
            slantBottom = (bottom - baseline) * ItalicSlant;
        }

        // The casts avoid integer division, which would turn 64 / 256 into 0 instead of 0.25.
        var uvMin = new Vector2((float)glyph.AtlasX / atlasWidth, (float)glyph.AtlasY / atlasHeight);
        var uvMax = new Vector2((float)(glyph.AtlasX + glyph.Width) / atlasWidth, (float)(glyph.AtlasY + glyph.Height) / atlasHeight);
        return new GlyphQuad(
            new Vector2(left + slantTop, top),
            new Vector2(right + slantTop, top),
            new Vector2(right + slantBottom, bottom),
            new Vector2(left + slantBottom, bottom),
            uvMin,
            uvMax,
            color,
            index);
    }

    private float LineWidth(int start, int end)
    {
        // Trailing spaces take no room, so aligned lines line up at their last visible character.
        while (end > start && IsSpace(_styled[end - 1].CodePoint))
        {
            end--;
        }

        var width = 0f;
        for (var i = start; i < end; i++)
        {
            width += _advances[i];
        }

        return width;
    }

    private float LineHeight(Font font, int start, int end, int size, float scale)
    {
        // An empty line has no characters to measure, so it takes the base size and blank lines
        // keep their height.
        var largest = end > start ? 0 : size;
        for (var i = start; i < end; i++)
        {
            largest = Math.Max(largest, _styled[i].Size);
        }

        return font.GetLineMetrics(PixelSize(largest, scale)).LineHeight / scale;
    }

    /// <summary>
    /// Chooses the size as LineHeight does, so mixed sizes share one baseline set by the largest
    /// character.
    /// </summary>
    private float LineAscent(Font font, int start, int end, int size, float scale)
    {
        var largest = end > start ? 0 : size;
        for (var i = start; i < end; i++)
        {
            largest = Math.Max(largest, _styled[i].Size);
        }

        return font.GetLineMetrics(PixelSize(largest, scale)).Ascent / scale;
    }

    /// <summary>
    /// Looking one character ahead allows a break before a CJK character too, as between a Latin
    /// letter and an ideograph.
    /// </summary>
    private bool CanBreakAfter(int i)
    {
        var cp = _styled[i].CodePoint;
        if (IsSpace(cp) || cp == '-' || IsCjk(cp))
        {
            return true;
        }

        return i + 1 < _styled.Count && IsCjk(_styled[i + 1].CodePoint);
    }

    /// <summary>Spaces a line may break at; the no-break space (U+00A0) is not one.</summary>
    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>
    /// At least 1, so tiny sizes still request a real pixel size; 13 at scale 1.25 is 16.25 and
    /// gives 16.
    /// </summary>
    private static int PixelSize(int size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>
    /// Rounds to a whole pixel, in layout units: 10.3 at scale 2 becomes 10.5.
    /// </summary>
    private static float Snap(float value, float scale) => MathF.Round(value * scale) / scale;
}
