using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

/// <summary>Two colliders that touch, with the library's contacts between their fixtures.</summary>
internal sealed class ContactPair2D
{
    public Collider2D A = null!;
    public Collider2D B = null!;
    public bool IsTrigger;
    public bool EnterSent;

    /// <summary>The bodies' relative velocity (B's minus A's) when they met.</summary>
    public Vector2 ImpactVelocity;

    public readonly List<Contact> Touching = new(2);

    /// <summary>What each side is told; kept with the pair when it goes back to the spares.</summary>
    public readonly Collision2D ForA = new();
    public readonly Collision2D ForB = new();

    public void Reset(Collider2D a, Collider2D b, bool isTrigger)
    {
        A = a;
        B = b;
        IsTrigger = isTrigger;
        EnterSent = false;
        ImpactVelocity = default;
        Touching.Clear();
        ForA.OtherCollider = a;
        ForA.Collider = b;
        ForB.OtherCollider = b;
        ForB.Collider = a;
    }
}
