using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// The texture glyphs are rasterized into, packed in shelves from the bottom row up. When full it
/// doubles (keeping every glyph where it was, in pixels) up to a limit, then starts over empty.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private int _cursorX = Padding;
    private int _shelfY = Padding;
    private int _shelfHeight;

    public GlyphAtlas(string name, int initialSize = 256)
    {
        Texture = new Texture2D(initialSize, initialSize) { Name = name, FilterMode = FilterMode.Bilinear };
    }

    public Texture2D Texture { get; }

    /// <summary>Finds room for a bitmap; grows when needed; false when even the largest atlas is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y, out bool grew)
    {
        grew = false;
        while (!TryPlaceInCurrent(width, height, out x, out y))
        {
            if (Texture.Width >= MaxSize && Texture.Height >= MaxSize)
            {
                return false;
            }

            Grow();
            grew = true;
        }

        return true;
    }

    /// <summary>Empties the atlas (every glyph is gone).</summary>
    public void Clear()
    {
        Array.Clear(Texture.RawPixels);
        _cursorX = Padding;
        _shelfY = Padding;
        _shelfHeight = 0;
        Texture.Apply();
    }

    /// <summary>Copies a coverage bitmap (top row first) as white with that alpha, at a bottom-left pixel.</summary>
    public void Write(byte[] coverage, int width, int height, int x, int y)
    {
        var pixels = Texture.RawPixels;
        var stride = Texture.Width * 4;
        for (var row = 0; row < height; row++)
        {
            var target = (y + height - 1 - row) * stride + x * 4;
            for (var column = 0; column < width; column++)
            {
                pixels[target++] = 255;
                pixels[target++] = 255;
                pixels[target++] = 255;
                pixels[target++] = coverage[row * width + column];
            }
        }

        Texture.Apply();
    }

    private bool TryPlaceInCurrent(int width, int height, out int x, out int y)
    {
        if (_cursorX + width + Padding > Texture.Width)
        {
            _shelfY += _shelfHeight + Padding;
            _cursorX = Padding;
            _shelfHeight = 0;
        }

        if (_cursorX + width + Padding > Texture.Width || _shelfY + height + Padding > Texture.Height)
        {
            x = y = 0;
            return false;
        }

        x = _cursorX;
        y = _shelfY;
        _cursorX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    private void Grow()
    {
        var oldWidth = Texture.Width;
        var oldHeight = Texture.Height;
        var width = oldWidth <= oldHeight ? oldWidth * 2 : oldWidth;
        var height = oldWidth <= oldHeight ? oldHeight : oldHeight * 2;
        var old = Texture.RawPixels;
        var pixels = new byte[width * height * 4];
        for (var row = 0; row < oldHeight; row++)
        {
            Buffer.BlockCopy(old, row * oldWidth * 4, pixels, row * width * 4, oldWidth * 4);
        }

        Texture.SetPixels(pixels, width, height);
    }
}
