/*
 * Builds the quads, materials and textures that the drawing tests share, so a test states just
 * positions and colours. Solid textures use point filtering, and a quad without a colour is white,
 * which leaves the texture's own colours unchanged.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Meshes for the drawing tests, in frame pixels.</summary>
internal static class Quads
{
    public static Mesh Rect(float x, float y, float width, float height, Color32? color = null)
    {
        var mesh = new Mesh();
        // Corners run counter-clockwise from the bottom left, and the texture coordinates follow
        // the same order, so v grows upwards like y.
        mesh.AddQuad(new Vector3(x, y, 0), new Vector3(x + width, y, 0), new Vector3(x + width, y + height, 0), new Vector3(x, y + height, 0),
            color ?? new Color32(255, 255, 255, 255), Vector2.Zero, Vector2.UnitX, Vector2.One, new Vector2(0, 1));
        return mesh;
    }

    public static Material Textured(Texture texture, string shader = ShaderNames.Sprite) => new(shader) { MainTexture = texture };

    public static Texture2D Solid(Color32 color, int size = 4)
    {
        var t = new Texture2D(size, size) { FilterMode = FilterMode.Point };
        t.Fill(color);
        t.Apply();
        return t;
    }
}
