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

    public Collision2D? ForA;
    public Collision2D? ForB;

    public void Reset(Collider2D a, Collider2D b, bool isTrigger)
    {
        A = a;
        B = b;
        IsTrigger = isTrigger;
        EnterSent = false;
        ImpactVelocity = default;
        Touching.Clear();
        ForA = ForB = null;
    }
}
