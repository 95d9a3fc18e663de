using System.Numerics;
using Engine.Scene;

namespace Engine.Physics2D;

/// <summary>
/// A 2D outline in its object's local plane (x, y), moved by <see cref="Offset"/>: a simple
/// polygon, convex or not, that answers whether a world point lies inside it.
/// </summary>
public sealed class PolygonCollider2D : Component, IContentChecked
{
    /// <summary>The corners in order around the outline, in local units.</summary>
    public Vector2[] Points = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];

    public Vector2 Offset;

    /// <summary>Whether the world point (x, y at z 0) is inside the outline (even-odd rule).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        return OverlapLocalPoint(new Vector2(local.X, local.Y));
    }

    /// <summary>Whether a point of the object's own plane is inside the outline.</summary>
    public bool OverlapLocalPoint(Vector2 localPoint) => Contains(Points, localPoint - Offset);

    IEnumerable<string> IContentChecked.Problems()
    {
        if (Points is null || Points.Length < 3)
        {
            yield return $"Points needs 3 corners or more, found {Points?.Length ?? 0}";
        }
        else if (Points.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)))
        {
            yield return "Points must be finite numbers";
        }
    }

    /// <summary>Whether a point is inside a polygon given by its corners in order (even-odd rule).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
