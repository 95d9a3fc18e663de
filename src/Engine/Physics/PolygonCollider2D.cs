using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A closed polygon through <see cref="Points"/> (in order, either way round); concave outlines are
/// split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D, IContentChecked
{
    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Replaces the outline and rebuilds the shape.</summary>
    public void SetPath(Vector2[] points)
    {
        Points = points ?? throw new ArgumentNullException(nameof(points));
        if (Link is not null)
        {
            Runtime.Current.Physics2D.Rebuild(this);
        }
    }

    /// <summary>
    /// Whether a point of the object's own plane is inside the outline, from the points alone: it
    /// answers before the physics world has built the shape, and UI click areas ask it.
    /// </summary>
    public bool OverlapLocalPoint(Vector2 localPoint) => Contains(Points, localPoint - Offset);

    /// <summary>Whether a point is inside a polygon given by its corners in order (even-odd rule).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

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

    internal override void BuildShapes(ref ShapeBuilder2D shapes) => shapes.AddPolygon(Points, Offset);
}
