using System.Numerics;

namespace Engine.Physics;

/// <summary>An open line through <see cref="Points"/>: ground, walls, slopes. It has no inside, so it never comes to rest inside another shape.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] Points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public void SetPoints(Vector2[] points)
    {
        Points = points ?? throw new ArgumentNullException(nameof(points));
        if (Link is not null)
        {
            Runtime.Current.Physics2D.Rebuild(this);
        }
    }

    internal override void BuildShapes(ref ShapeBuilder2D shapes) => shapes.AddChain(Points, Offset);
}
