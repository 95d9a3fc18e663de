using Engine.Maths;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// A texture whose pixels live in memory as RGBA bytes, rows bottom-up (row 0 is the bottom, as
/// texture coordinates count). Decoding and encoding PNG works without a window.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;

    public Texture2D(int width, int height)
        : base(width, height)
    {
        _pixels = new byte[width * height * 4];
    }

    /// <summary>The RGBA bytes, bottom row first. Call <see cref="Apply"/> after changing them.</summary>
    public byte[] RawPixels => _pixels;

    /// <summary>Decodes a PNG, JPEG, BMP or TGA image.</summary>
    public static Texture2D FromImage(byte[] data)
    {
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(data))
        {
            throw new InvalidDataException("The bytes are not an image this engine can decode.");
        }

        return texture;
    }

    /// <summary>Replaces size and pixels with a decoded image; false (and unchanged) when the bytes are no image.</summary>
    public bool LoadImage(byte[] data)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }

        if (image?.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }

        Width = image.Width;
        Height = image.Height;
        _pixels = FlipRows(image.Data, image.Width, image.Height);
        Version++;
        return true;
    }

    public byte[] EncodeToPng()
    {
        var topDown = FlipRows(_pixels, Width, Height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topDown, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public Color32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        var i = Index(x, y);
        _pixels[i] = color.R;
        _pixels[i + 1] = color.G;
        _pixels[i + 2] = color.B;
        _pixels[i + 3] = color.A;
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color32 color)
    {
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = color.R;
            _pixels[i + 1] = color.G;
            _pixels[i + 2] = color.B;
            _pixels[i + 3] = color.A;
        }
    }

    public void SetPixels(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel array does not match the size.", nameof(rgba));
        }

        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Version++;
    }

    /// <summary>Marks the pixels as changed so the render device uploads them again.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        }

        return (y * Width + x) * 4;
    }

    private static byte[] FlipRows(byte[] source, int width, int height)
    {
        var stride = width * 4;
        var result = new byte[source.Length];
        for (var row = 0; row < height; row++)
        {
            Buffer.BlockCopy(source, row * stride, result, (height - 1 - row) * stride, stride);
        }

        return result;
    }
}
