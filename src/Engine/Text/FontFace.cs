using StbTrueTypeSharp;

namespace Engine.Text;

/// <summary>One font file (TTF, OTF or a face of a collection) read through stb_truetype, which keeps its own copy of the bytes.</summary>
internal sealed unsafe class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent;
    private readonly int _descent;
    private readonly int _lineGap;

    public FontFace(byte[] data, int index = 0)
    {
        int offset;
        fixed (byte* p = data)
        {
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, index);
        }

        if (offset < 0)
        {
            throw new InvalidDataException($"The font data has no face {index}.");
        }

        _info = StbTrueType.CreateFont(data, offset) ?? throw new InvalidDataException("The bytes are not a font stb_truetype can read.");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
    }

    public int GlyphIndex(int codePoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);

    public float Scale(int pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    public FontLineMetrics LineMetrics(int pixelSize)
    {
        var s = Scale(pixelSize);
        return new FontLineMetrics(_ascent * s, _descent * s, (_ascent - _descent + _lineGap) * s);
    }

    public float Advance(int glyph, float scale)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance * scale;
    }

    public float Kerning(int left, int right, float scale) => StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right) * scale;

    /// <summary>The glyph's pixel box relative to the pen on the baseline, y down.</summary>
    public (int X0, int Y0, int X1, int Y1) Box(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Renders the glyph's coverage, top row first, into a buffer of the box's size.</summary>
    public void Render(int glyph, float scale, byte[] output, int width, int height)
    {
        fixed (byte* p = output)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
        }
    }
}
