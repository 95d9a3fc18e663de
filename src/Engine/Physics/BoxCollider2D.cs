/*
 * Describes a rectangle as four corners around the inherited offset; setting a new size rebuilds
 * the fixtures through Change while the collider is linked.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Serialize]
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        // Negative components become 0 before the comparison, so (-1, 2) is stored as (0, 2).
        set => Change(ref _size, Vector2.Max(value, Vector2.Zero));
    }

    internal override void BuildShapes(ref ShapeBuilder2D shapes)
    {
        var h = _size / 2f;
        // Counter-clockwise from the lower left: size (2, 1) gives (-1, -0.5), (1, -0.5), (1,
        // 0.5), (-1, 0.5).
        Span<Vector2> corners = [new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y)];
        shapes.AddConvex(corners, Offset);
    }
}
