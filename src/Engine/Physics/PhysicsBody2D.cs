using System.Numerics;
using Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using Transform = Engine.Scene.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// One body of the physics library and the transform it follows: a <see cref="Rigidbody2D"/>'s, or
/// the static body of a collider that has none. It remembers the transform's version after its own
/// last write, so a move by anyone else shows as a new version and is taken over as a teleport.
/// </summary>
internal sealed class PhysicsBody2D
{
    private int _seenVersion = -1;

    public PhysicsBody2D(Body body, Transform transform, Rigidbody2D? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public Body Body { get; }

    public Transform Transform { get; }

    /// <summary>Null for the static body of a lone collider.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public List<Collider2D> Colliders { get; } = [];

    /// <summary>The poses before and after the last step, for drawing in between.</summary>
    public Vector2 PreviousPosition;
    public float PreviousAngle;
    public Vector2 CurrentPosition;
    public float CurrentAngle;

    /// <summary>Where a kinematic move asked the body to be after the next step.</summary>
    public Vector2? MoveTarget;
    public float? MoveAngle;

    public Vector3 LossyScale;
    public int Layer;

    /// <summary>Whether someone moved the transform since the body last wrote it.</summary>
    public bool MovedByHand => Transform.Version != _seenVersion;

    /// <summary>Puts the body where its transform is, and forgets the pose in between.</summary>
    public void TakeTransform()
    {
        var position = new Vector2(Transform.Position.X, Transform.Position.Y);
        var angle = AetherMath.AngleOf(Transform.Rotation);
        Body.SetTransform(position.ToAether(), angle);
        PreviousPosition = CurrentPosition = position;
        PreviousAngle = CurrentAngle = angle;
        _seenVersion = Transform.Version;
    }

    /// <summary>Writes a pose to the transform (z and the depth kept) and remembers that it did.</summary>
    public void WritePose(Vector2 position, float angle)
    {
        var t = Transform;
        t.Position = new Vector3(position, t.Position.Z);
        t.Rotation = AetherMath.RotationOf(angle);
        _seenVersion = t.Version;
    }

    /// <summary>Gives the body the mass its rigidbody asks for, spread over its shapes as their areas are.</summary>
    public void ApplyMass()
    {
        if (Rigidbody is not { } rb || Body.BodyType != BodyType.Dynamic)
        {
            return;
        }

        Body.ResetMassData();
        var computed = Body.Mass;
        var inertia = Body.Inertia;
        var k = computed > 0f ? rb.Mass / computed : 1f;
        Body.Mass = rb.Mass;
        if (!Body.FixedRotation)
        {
            Body.Inertia = inertia * k;
        }
    }
}
