namespace Engine.Text;

/// <summary>
/// A rasterized character at one size: its advance, its bitmap's place relative to the pen on the
/// baseline (left bearing and top, y up) and its pixel rectangle in the font's atlas (rows bottom-up).
/// </summary>
public readonly record struct Glyph(
    int CodePoint,
    bool Exists,
    float Advance,
    int BearingX,
    int Top,
    int Width,
    int Height,
    int AtlasX,
    int AtlasY,
    int FaceId,
    int GlyphIndex)
{
    public bool IsVisible => Width > 0 && Height > 0;
}
