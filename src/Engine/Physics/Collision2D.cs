using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A contact between two solid colliders as one side sees it: <see cref="Collider"/> is the other
/// collider, <see cref="OtherCollider"/> this side's own. One instance serves a pair for as long as
/// it touches and is refilled before each call, so keep the values, not the object.
/// </summary>
public sealed class Collision2D
{
    private readonly List<ContactPoint2D> _contacts = new(4);

    internal Collision2D()
    {
    }

    /// <summary>The collider that was hit.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other body's velocity relative to this one's at the time of the call.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public IReadOnlyList<ContactPoint2D> Contacts => _contacts;

    public int ContactCount => _contacts.Count;

    public ContactPoint2D GetContact(int index) => _contacts[index];

    internal List<ContactPoint2D> ContactList => _contacts;
}
