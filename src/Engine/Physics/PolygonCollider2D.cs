using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A closed polygon through <see cref="Points"/> (in order, either way round); concave outlines are
/// split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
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

    internal override void BuildShapes(ref ShapeBuilder2D shapes)
    {
        if (Points.Length < 3)
        {
            return;
        }

        Span<Vector2> moved = Points.Length <= 64 ? stackalloc Vector2[Points.Length] : new Vector2[Points.Length];
        for (var i = 0; i < Points.Length; i++)
        {
            moved[i] = Points[i] + Offset;
        }

        shapes.AddPolygon(moved);
    }
}
