/*
 * Turns a sprite into quads in a mesh the caller owns, keeping no state of its own. Build empties
 * that mesh, adds one quad or up to nine, mirrors the positions if asked, then marks the mesh
 * changed. SpriteRenderer and SpriteMask each pass their own mesh and call again only when their
 * built shape is out of date.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>The quads of a sprite in its object's space: world units from its pixels per unit, around its pivot.</summary>
internal static class SpriteMesh
{
    /// <summary>The sprite's size in world units.</summary>
    public static Vector2 NaturalSize(Sprite sprite) => new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;

    public static void Build(Mesh mesh, Sprite sprite, SpriteDrawMode mode, Vector2 size, Color32 color, bool flipX, bool flipY)
    {
        mesh.Clear();
        if (mode == SpriteDrawMode.Simple)
        {
            size = NaturalSize(sprite);
        }

        // Puts the pivot at the object's origin: size (2, 1) with pivot (0.5, 0.5) starts at (-1,
        // -0.5).
        var min = -sprite.Pivot * size;
        var outer = sprite.OuterUv;
        if (mode == SpriteDrawMode.Simple || !sprite.HasBorder)
        {
            AddQuad(mesh, min, min + size, new Vector2(outer.X, outer.Y), new Vector2(outer.Z, outer.W), color);
        }
        else
        {
            // Three columns and rows: the borders keep their world size, the middle stretches.
            var border = sprite.Border / sprite.PixelsPerUnit;
            var inner = sprite.InnerUv;
            // Width 4, centred pivot and side borders of 1 give -2, -1, 1, 2.
            Span<float> xs = [min.X, min.X + border.X, min.X + size.X - border.Z, min.X + size.X];
            Span<float> ys = [min.Y, min.Y + border.Y, min.Y + size.Y - border.W, min.Y + size.Y];
            Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
            Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
            for (var row = 0; row < 3; row++)
            {
                for (var column = 0; column < 3; column++)
                {
                    // Skips cells without area, as beside a zero border. Borders never shrink:
                    // width 1.5 with side borders of 1 drops the middle column and the outer two
                    // overlap.
                    if (xs[column + 1] > xs[column] && ys[row + 1] > ys[row])
                    {
                        AddQuad(mesh, new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]), new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]), color);
                    }
                }
            }
        }

        // Mirrors around the pivot, not the picture's centre: x from 0 to 2 becomes 0 to -2. The
        // uvs stay with their corners.
        if (flipX || flipY)
        {
            var positions = mesh.Positions;
            for (var i = 0; i < positions.Count; i++)
            {
                var p = positions[i];
                positions[i] = new Vector3(flipX ? -p.X : p.X, flipY ? -p.Y : p.Y, p.Z);
            }
        }

        mesh.MarkChanged();
    }

    private static void AddQuad(Mesh mesh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color) =>
        mesh.AddQuad(
            new Vector3(min.X, min.Y, 0),
            new Vector3(min.X, max.Y, 0),
            new Vector3(max.X, max.Y, 0),
            new Vector3(max.X, min.Y, 0),
            color,
            uvMin,
            new Vector2(uvMin.X, uvMax.Y),
            uvMax,
            new Vector2(uvMax.X, uvMin.Y));
}
