/*
 * Computes positions and UVs for the image types that need more than one stretched quad, and adds
 * them to the caller's builder; it keeps no state between calls. Sliced and Tiled both cut the
 * rect into a three by three grid at the borders, and Tiled then passes each cell to TileCell.
 * Filled trims a single quad for the straight methods and leaves partial radial fills to Radial,
 * which walks the rect's outline with EdgePoint and maps each point to a UV with Vertex.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The quads of sliced, tiled and filled images, each from its bottom-left corner clockwise.</summary>
internal static class ImageMesh
{
    private const int MaxTiles = 10000;

    public static void Sliced(VertexBuilder builder, Rect rect, Sprite sprite, float pixelsPerUnit, Color32 color, bool fillCenter)
    {
        var border = sprite.Border / pixelsPerUnit;

        // A rect smaller than its borders shrinks them in proportion instead of overlapping them.
        if (border.X + border.Z > rect.Width && border.X + border.Z > 0)
        {
            // For a rect 30 wide with borders 20 and 40 the factor is 0.5, giving 10 and 20. The
            // middle column is then empty and skipped below, while the UVs still show the whole
            // border art, squeezed.
            var s = rect.Width / (border.X + border.Z);
            border.X *= s;
            border.Z *= s;
        }

        if (border.Y + border.W > rect.Height && border.Y + border.W > 0)
        {
            var s = rect.Height / (border.Y + border.W);
            border.Y *= s;
            border.W *= s;
        }

        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        // The four arrays share their indices: column x spans xs[x] to xs[x + 1] and samples us[x]
        // to us[x + 1], and rows do the same with ys and vs.
        Span<float> xs = [rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Besides the optional centre, this drops cells without area, such as the left
                // column of a sprite with no left border.
                if ((!fillCenter && x == 1 && y == 1) || xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                {
                    continue;
                }

                builder.AddRectQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>
    /// Repeats the sprite at its natural size. With borders, corners keep their size, edges repeat
    /// along their length and the centre repeats both ways.
    /// </summary>
    public static void Tiled(VertexBuilder builder, Rect rect, Sprite sprite, float pixelsPerUnit, Color32 color, bool fillCenter)
    {
        var border = sprite.Border / pixelsPerUnit;
        var tile = new Vector2(sprite.Rect.Width - sprite.Border.X - sprite.Border.Z, sprite.Rect.Height - sprite.Border.Y - sprite.Border.W) / pixelsPerUnit;
        // A sprite whose borders leave no centre draws nothing here. The check also protects
        // TileCell, whose loops advance by the tile size and would never end on a zero step.
        if (tile.X <= 0 || tile.Y <= 0)
        {
            return;
        }

        // Too many tiles for the rect grows them, keeping the mesh bounded.
        var count = (rect.Width - border.X - border.Z) / tile.X * ((rect.Height - border.Y - border.W) / tile.Y);
        if (count > MaxTiles)
        {
            // The count falls with the square of the tile size, hence the root: 40000 tiles double
            // both sides and become 10000. UVs stay the same, so the pattern is drawn larger.
            tile *= MathF.Sqrt(count / MaxTiles);
        }

        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        Span<float> xs = [rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if ((!fillCenter && x == 1 && y == 1) || xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                {
                    continue;
                }

                var cell = Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                var uv = new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]);
                // Only the middle column repeats sideways and only the middle row repeats upwards.
                // In the other direction the tile equals the cell, so corners come out as one
                // quad.
                var size = new Vector2(x == 1 ? tile.X : cell.Width, y == 1 ? tile.Y : cell.Height);
                TileCell(builder, cell, uv, size, color);
            }
        }
    }

    public static void Filled(VertexBuilder builder, Rect rect, Vector4 uv, Color32 color, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0f)
        {
            return;
        }

        // The straight methods cut the quad and its UVs by the same share, which reveals the
        // sprite instead of squeezing it. With width 200, amount 0.25 and origin 1, the quad runs
        // from 150 to 200 and shows the last quarter of the UVs. An origin other than 1 fills from
        // the left or bottom.
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    var w = rect.Width * amount;
                    var du = (uv.Z - uv.X) * amount;
                    if (origin == 1)
                    {
                        builder.AddRectQuad(new Vector2(rect.XMax - w, rect.YMin), rect.Max, color, new Vector2(uv.Z - du, uv.Y), new Vector2(uv.Z, uv.W));
                    }
                    else
                    {
                        builder.AddRectQuad(rect.Min, new Vector2(rect.XMin + w, rect.YMax), color, new Vector2(uv.X, uv.Y), new Vector2(uv.X + du, uv.W));
                    }

                    return;
                }

            case FillMethod.Vertical:
                {
                    var h = rect.Height * amount;
                    var dv = (uv.W - uv.Y) * amount;
                    if (origin == 1)
                    {
                        builder.AddRectQuad(new Vector2(rect.XMin, rect.YMax - h), rect.Max, color, new Vector2(uv.X, uv.W - dv), new Vector2(uv.Z, uv.W));
                    }
                    else
                    {
                        builder.AddRectQuad(rect.Min, new Vector2(rect.XMax, rect.YMin + h), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.Y + dv));
                    }

                    return;
                }
        }

        // A full radial fill covers the whole rect, so one quad replaces the fan.
        if (amount >= 1f)
        {
            builder.AddRectQuad(rect.Min, rect.Max, color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
            return;
        }

        // The mask wraps the origin into 0 to 3, which the switches in Radial rely on: 5 becomes
        // 1.
        Radial(builder, rect, uv, color, method, origin & 3, amount, clockwise);
    }

    /// <summary>Fills a cell with tiles of a size, the last ones in each direction cut (with their UVs).</summary>
    private static void TileCell(VertexBuilder builder, Rect cell, Vector4 uv, Vector2 tile, Color32 color)
    {
        // The small tolerance stops rounding in the repeated additions from adding a sliver at the
        // end. A cell 100 wide with tiles of 40 gets tiles at 0, 40 and 80, the last 20 wide with
        // half the U range.
        for (var y0 = cell.YMin; y0 < cell.YMax - 1e-4f; y0 += tile.Y)
        {
            var y1 = Math.Min(y0 + tile.Y, cell.YMax);
            var v1 = uv.Y + (uv.W - uv.Y) * ((y1 - y0) / tile.Y);
            for (var x0 = cell.XMin; x0 < cell.XMax - 1e-4f; x0 += tile.X)
            {
                var x1 = Math.Min(x0 + tile.X, cell.XMax);
                var u1 = uv.X + (uv.Z - uv.X) * ((x1 - x0) / tile.X);
                builder.AddRectQuad(new Vector2(x0, y0), new Vector2(x1, y1), color, new Vector2(uv.X, uv.Y), new Vector2(u1, v1));
            }
        }
    }

    /// <summary>
    /// The part of the rect inside a sector round a centre point, as a fan of quads (each
    /// centre, edge point, edge point, edge point again), with UVs following positions.
    /// </summary>
    private static void Radial(VertexBuilder builder, Rect rect, Vector4 uv, Color32 color, FillMethod method, int origin, float amount, bool clockwise)
    {
        Vector2 center;
        float start;
        float sweep;
        switch (method)
        {
            case FillMethod.Radial90:
                center = origin switch { 0 => rect.Min, 1 => new Vector2(rect.XMin, rect.YMax), 2 => rect.Max, _ => new Vector2(rect.XMax, rect.YMin) };
                // Angles are in degrees, 0 to the right and 90 up. This is where a clockwise fill
                // begins: from the bottom-left corner it starts up the left edge at 90 and turns
                // down to 0.
                start = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                sweep = 90f;
                break;
            case FillMethod.Radial180:
                center = origin switch
                {
                    0 => new Vector2(rect.Center.X, rect.YMin),
                    1 => new Vector2(rect.XMin, rect.Center.Y),
                    2 => new Vector2(rect.Center.X, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.Center.Y),
                };
                start = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => -90f };
                sweep = 180f;
                break;
            default:
                center = rect.Center;
                start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }

        // Clockwise fills turn from the start angle downwards; counter-clockwise ones from the other end upwards.
        var direction = clockwise ? -1f : 1f;
        // With start 90 and sweep 90, a counter-clockwise fill begins at 0 and climbs towards 90.
        var first = clockwise ? start : start - sweep;
        var used = sweep * amount;

        // How many degrees into the sweep each corner lies; NaN marks a corner that is not, or no
        // longer, a candidate.
        Span<float> cornerAt = stackalloc float[4];
        Span<Vector2> corners = [rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin)];
        var count = 0;
        // Room for the two edge points and at most four corners between them.
        Span<Vector2> points = stackalloc Vector2[6];
        points[count++] = EdgePoint(rect, center, first);
        for (var i = 0; i < 4; i++)
        {
            var offset = corners[i] - center;
            // A corner that is itself the centre, as in Radial90, has no direction and must not
            // become an outline point.
            if (offset.LengthSquared() < 1e-8f)
            {
                cornerAt[i] = float.NaN;
                continue;
            }

            var angle = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
            var along = (angle - first) * direction;
            // The remainder keeps the sign of its operand, so 360 is added and reduced again: -90
            // becomes 270.
            along = ((along % 360f) + 360f) % 360f;
            cornerAt[i] = along;
        }

        // Corners strictly inside the swept range, in sweep order.
        for (var n = 0; n < 4; n++)
        {
            var best = -1;
            for (var i = 0; i < 4; i++)
            {
                // Corners on the first or last ray are left out, since EdgePoint already supplies
                // those points. Each pass takes the smallest remaining angle, which keeps the
                // outline in sweep order.
                if (!float.IsNaN(cornerAt[i]) && cornerAt[i] > 1e-4f && cornerAt[i] < used - 1e-4f && (best < 0 || cornerAt[i] < cornerAt[best]))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                break;
            }

            points[count++] = corners[best];
            cornerAt[best] = float.NaN;
        }

        // Example: Radial90, origin 0, clockwise, amount 0.75 on a 100 by 100 rect at zero sweeps
        // 67.5 degrees from 90. The outline is (0, 100), the corner (100, 100) at 45 degrees in,
        // then about (100, 41.4), giving two triangles.
        points[count++] = EdgePoint(rect, center, first + direction * used);
        var c = Vertex(rect, uv, center, color);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = Vertex(rect, uv, points[i], color);
            var b = Vertex(rect, uv, points[i + 1], color);
            // Repeating b collapses the quad into the triangle c, a, b.
            builder.AddQuad(c, a, b, b);
        }
    }

    /// <summary>
    /// Follows a ray from the centre to the nearest edge: each axis gives the distance to the side
    /// the ray heads for, and the smaller one wins. From the middle of a 100 by 50 rect at 45
    /// degrees, the top is reached first, at (75, 50).
    /// </summary>
    private static Vector2 EdgePoint(Rect rect, Vector2 center, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = float.MaxValue;
        // In floats the cosine of 90 degrees is not exactly zero. Without the threshold, a centre
        // on the left edge could give a distance of 0 and collapse the point onto the centre.
        if (d.X > 1e-6f)
        {
            t = Math.Min(t, (rect.XMax - center.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = Math.Min(t, (rect.XMin - center.X) / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = Math.Min(t, (rect.YMax - center.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = Math.Min(t, (rect.YMin - center.Y) / d.Y);
        }

        return center + d * Math.Max(0f, t);
    }

    private static UIVertex Vertex(Rect rect, Vector4 uv, Vector2 p, Color32 color)
    {
        // A rect without width or height takes the lower UV instead of dividing by zero.
        var u = rect.Width > 0 ? uv.X + (p.X - rect.XMin) / rect.Width * (uv.Z - uv.X) : uv.X;
        var v = rect.Height > 0 ? uv.Y + (p.Y - rect.YMin) / rect.Height * (uv.W - uv.Y) : uv.Y;
        return new UIVertex(new Vector3(p, 0), color, new Vector2(u, v));
    }
}
