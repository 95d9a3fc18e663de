using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace TestSupport;

/// <summary>Pictures that tests draw or mask with.</summary>
public static class Shapes
{
    /// <summary>A white disc filling a square, transparent around it.</summary>
    public static Texture2D Disc(int size)
    {
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inside = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) <= size / 2f;
                texture.SetPixel(x, y, inside ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
            }
        }

        texture.Apply();
        return texture;
    }
}
