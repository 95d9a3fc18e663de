using System.Numerics;
using Engine.Particles;
using Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A 2D shape in the physics world. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on
/// its object or above it; without one it is static and follows its transform. A trigger reports
/// overlaps and pushes nothing. Sizes are in the object's own units, scaled with its transform.
/// </summary>
public abstract class Collider2D : Component, IParticleTriggerCollider
{
    [Serialize]
    private bool _isTrigger;

    [Serialize]
    private Vector2 _offset;

    [Serialize]
    private float _friction = 0.4f;

    [Serialize]
    private float _bounciness;

    internal readonly List<Fixture> Fixtures = [];

    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>The shape's centre in the object's own units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => Change(ref _offset, value);
    }

    public float Friction
    {
        get => _friction;
        set => Change(ref _friction, Math.Max(0f, value));
    }

    /// <summary>0: no bounce; 1: bounces back as fast as it came.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Change(ref _bounciness, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The body it moves with, or null while it is static on its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Link?.Rigidbody;

    internal PhysicsBody2D? Link { get; set; }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        foreach (var fixture in Fixtures)
        {
            if (fixture.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a circle at a world point (its z ignored) touches the shape; particle triggers ask this.</summary>
    public bool Overlaps(Vector3 worldPoint, float radius) =>
        Link is not null && Runtime.Current.Physics2D.Queries.Touches(this, new Vector2(worldPoint.X, worldPoint.Y), radius);

    /// <summary>Adds the shape's fixtures, in the body's space, through <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(ref ShapeBuilder2D shapes);

    protected override void OnEnable() => Runtime.Current.Physics2D.AddCollider(this);

    protected override void OnDisable() => Runtime.Current.Physics2D.RemoveCollider(this);

    /// <summary>Sets a shape value and rebuilds the fixtures when it changed.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (Link is not null)
        {
            Runtime.Current.Physics2D.Rebuild(this);
        }
    }
}
