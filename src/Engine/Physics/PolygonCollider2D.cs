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

    internal override void BuildShapes(ref ShapeBuilder2D shapes) => shapes.AddPolygon(Points, Offset);
}
