using Engine.Scene;

namespace Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around the offset; scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Serialize]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, Math.Max(0f, value));
    }

    internal override void BuildShapes(ref ShapeBuilder2D shapes) => shapes.AddCircle(Offset, _radius);
}
