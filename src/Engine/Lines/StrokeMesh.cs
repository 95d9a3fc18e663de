using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Lines;

/// <summary>
/// Builds the band of a line through points: a strip of vertex pairs (left and right of the line as
/// seen from the viewer), mitred corners or rounded ones with extra vertices, and rounded end caps.
/// Width, colour and U come per point from the stroke's settings; V is 0 on the right, 1 on the left.
/// </summary>
internal static class StrokeMesh
{
    private static readonly Vector3 Up = new(0f, 1f, 0f);

    // Mitres are cut off where a sharp turn would push them beyond this many half widths.
    private const float MitreLimit = 4f;

    /// <summary>One point as the band takes it: where, how wide, what colour and U.</summary>
    public readonly record struct Point(Vector3 Position, float Width, Color32 Color, float U);

    public static void Build(Mesh mesh, ReadOnlySpan<Point> points, StrokeFacing facingOf, bool loop, int cornerVertices, int capVertices)
    {
        mesh.Clear();
        var n = points.Length;
        if (n < 2)
        {
            return;
        }

        loop &= n > 2;
        cornerVertices = Math.Clamp(cornerVertices, 0, 90);
        capVertices = Math.Clamp(capVertices, 0, 90);
        var previousLeft = -1;
        for (var i = 0; i <= (loop ? n : n - 1); i++)
        {
            var p = points[i % n];
            var before = Direction(points, loop ? (i - 1 + n) % n : Math.Max(0, i - 1), loop ? i % n : Math.Max(1, i));
            var after = Direction(points, loop ? i % n : Math.Min(i, n - 2), loop ? (i + 1) % n : Math.Min(i + 1, n - 1));
            var facing = facingOf.At(p.Position);
            var sideIn = Side(before, facing);
            var sideOut = Side(after, facing);
            var half = p.Width * 0.5f;
            var isEnd = !loop && (i == 0 || i == n - 1);
            if (isEnd || cornerVertices == 0 || Vector3.Dot(sideIn, sideOut) > 0.9999f)
            {
                var side = isEnd ? (i == 0 ? sideOut : sideIn) : Mitre(sideIn, sideOut);
                previousLeft = Pair(mesh, p, p.Position + (side * half), p.Position - (side * half), previousLeft);
            }
            else
            {
                // A closed line starts with the last step of its first corner; the whole corner closes it.
                previousLeft = RoundCorner(mesh, p, sideIn, sideOut, half, facing, cornerVertices, previousLeft, onlyLast: loop && i == 0);
            }

            if (!loop && capVertices > 0 && (i == 0 || i == n - 1))
            {
                Cap(mesh, p, i == 0 ? -after : before, i == 0 ? sideOut : sideIn, half, capVertices);
            }
        }

        mesh.MarkChanged();
    }

    private static Vector3 Direction(ReadOnlySpan<Point> points, int from, int to)
    {
        var d = points[to].Position - points[from].Position;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    /// <summary>The left of a direction as seen from the viewer.</summary>
    private static Vector3 Side(Vector3 direction, Vector3 facing)
    {
        var side = Vector3.Cross(direction, facing);
        if (side.LengthSquared() < 1e-12f)
        {
            side = Vector3.Cross(direction, -Vector3.UnitZ);
        }

        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Up;
    }

    /// <summary>The corner's offset for a mitred join: along the mean of the two sides, longer the sharper the turn.</summary>
    private static Vector3 Mitre(Vector3 sideIn, Vector3 sideOut)
    {
        var mean = sideIn + sideOut;
        if (mean.LengthSquared() < 1e-8f)
        {
            return sideIn;
        }

        mean = Vector3.Normalize(mean);
        var cos = Vector3.Dot(mean, sideIn);
        return mean / Math.Max(cos, 1f / MitreLimit);
    }

    /// <summary>
    /// The outer side sweeps from the incoming to the outgoing side around the point, the inner side
    /// stays at the mitre point; each step is one more pair of the strip.
    /// </summary>
    private static int RoundCorner(Mesh mesh, in Point p, Vector3 sideIn, Vector3 sideOut, float half, Vector3 facing, int steps, int previousLeft, bool onlyLast)
    {
        // Turning left (counter-clockwise as seen) puts the outside on the right. Views look along +Z
        // with +Y up, so a turn the viewer sees as counter-clockwise has its axis pointing away.
        var turnsLeft = Vector3.Dot(Vector3.Cross(sideIn, sideOut), facing) < 0f;
        var inner = p.Position + (Mitre(sideIn, sideOut) * (turnsLeft ? half : -half));
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(sideIn, sideOut), -1f, 1f));
        var axis = Vector3.Cross(sideIn, sideOut);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : (turnsLeft ? -facing : facing);
        for (var k = onlyLast ? steps + 1 : 0; k <= steps + 1; k++)
        {
            var t = (float)k / (steps + 1);
            var side = Vector3.Transform(sideIn, Quaternion.CreateFromAxisAngle(axis, angle * t));
            var outer = p.Position + (side * (turnsLeft ? -half : half));
            previousLeft = turnsLeft ? Pair(mesh, p, inner, outer, previousLeft) : Pair(mesh, p, outer, inner, previousLeft);
        }

        return previousLeft;
    }

    /// <summary>A half disc past the line's end, fanned from its centre.</summary>
    private static void Cap(Mesh mesh, in Point p, Vector3 outward, Vector3 side, float half, int steps)
    {
        var centre = mesh.Positions.Count;
        Vertex(mesh, p.Position, p.Color, p.U, 0.5f);
        for (var k = 0; k <= steps + 1; k++)
        {
            var a = MathF.PI * k / (steps + 1);
            var direction = (side * MathF.Cos(a)) + (outward * MathF.Sin(a));
            Vertex(mesh, p.Position + (direction * half), p.Color, p.U, 0.5f + (0.5f * MathF.Cos(a)));
            if (k > 0)
            {
                mesh.Indices.Add(centre);
                mesh.Indices.Add(centre + k);
                mesh.Indices.Add(centre + k + 1);
            }
        }
    }

    /// <summary>Adds a left and right vertex and the two triangles joining them to the pair before; returns the new left index.</summary>
    private static int Pair(Mesh mesh, in Point p, Vector3 left, Vector3 right, int previousLeft)
    {
        var l = mesh.Positions.Count;
        Vertex(mesh, left, p.Color, p.U, 1f);
        Vertex(mesh, right, p.Color, p.U, 0f);
        if (previousLeft >= 0)
        {
            var indices = mesh.Indices;
            indices.Add(previousLeft);
            indices.Add(l);
            indices.Add(previousLeft + 1);
            indices.Add(previousLeft + 1);
            indices.Add(l);
            indices.Add(l + 1);
        }

        return l;
    }

    private static void Vertex(Mesh mesh, Vector3 position, Color32 color, float u, float v)
    {
        mesh.Positions.Add(position);
        mesh.Colors.Add(color);
        mesh.Uv0.Add(new Vector4(u, v, 0f, 0f));
    }
}
