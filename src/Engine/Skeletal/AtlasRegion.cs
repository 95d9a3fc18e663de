namespace Engine.Skeletal;

/// <summary>
/// Where one image of a skeleton lies in its atlas: the packed rectangle of the page (pixels, y up
/// from the page's bottom) and, for an image trimmed of its transparent border, where that rectangle
/// lay in the original image.
/// </summary>
public sealed class AtlasRegion
{
    internal AtlasRegion(string name, AtlasPage page, int x, int y, int width, int height, int offsetX, int offsetY, int originalWidth, int originalHeight)
    {
        Name = name;
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        OriginalWidth = originalWidth;
        OriginalHeight = originalHeight;
    }

    public string Name { get; }

    public AtlasPage Page { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels trimmed off the original's left edge.</summary>
    public int OffsetX { get; }

    /// <summary>Pixels trimmed off the original's bottom edge.</summary>
    public int OffsetY { get; }

    public int OriginalWidth { get; }

    public int OriginalHeight { get; }

    /// <summary>Page texture coordinates of a point of the original image given in 0..1 of its size (v up).</summary>
    public (float U, float V) PageUv(float u, float v) =>
        ((X + u * OriginalWidth - OffsetX) / Page.Width, (Y + v * OriginalHeight - OffsetY) / Page.Height);
}
