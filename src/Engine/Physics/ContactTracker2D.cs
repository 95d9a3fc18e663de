using System.Numerics;
using Engine.Scene;
using Engine.Services;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Turns the library's begin and end of each fixture contact into enter, stay and exit per pair of
/// colliders, told after each step: a pair that met in the step gets enter (and exit too, when it
/// also parted in it), one that touched before and still does gets stay, one that parted gets exit.
/// Pairs and their collision records are kept for reuse, so a steady scene allocates nothing; a
/// record handed to a handler is refilled for the pair's next call and reused for later pairs.
/// </summary>
internal sealed class ContactTracker2D
{
    private readonly Dictionary<(Collider2D, Collider2D), ContactPair2D> _pairs = [];
    private readonly List<ContactPair2D> _active = [];
    private readonly Stack<ContactPair2D> _spare = new();

    public ContactTracker2D(ContactManager contacts)
    {
        contacts.BeginContact = Begin;
        contacts.EndContact = End;
    }

    /// <summary>Pairs touching now, for tests and diagnostics.</summary>
    public int PairCount => _pairs.Count;

    public void Dispatch()
    {
        // Handlers may end contacts (by disabling colliders) but not start them: that happens in steps only.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = _active[i];
            if (!pair.EnterSent)
            {
                pair.EnterSent = true;
                Send(pair, Phase.Enter);
                if (pair.Touching.Count == 0)
                {
                    Send(pair, Phase.Exit);
                }
            }
            else
            {
                Send(pair, pair.Touching.Count > 0 ? Phase.Stay : Phase.Exit);
            }
        }

        Retire();
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    private static (Collider2D, Collider2D) KeyOf(Collider2D a, Collider2D b) =>
        a.InstanceId < b.InstanceId ? (a, b) : (b, a);

    private bool Begin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return true;
        }

        var key = KeyOf(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _spare.Count > 0 ? _spare.Pop() : new ContactPair2D();
            pair.Reset(key.Item1, key.Item2, a.IsTrigger || b.IsTrigger);
            pair.ImpactVelocity = VelocityOf(pair.B) - VelocityOf(pair.A);
            _pairs.Add(key, pair);
            _active.Add(pair);
        }

        if (!pair.Touching.Contains(contact))
        {
            pair.Touching.Add(contact);
        }

        return true;
    }

    private void End(Contact contact)
    {
        if (contact.FixtureA?.Tag is Collider2D a && contact.FixtureB?.Tag is Collider2D b && _pairs.TryGetValue(KeyOf(a, b), out var pair))
        {
            pair.Touching.Remove(contact);
        }
    }

    /// <summary>Pairs that sent their exit go back to the spares.</summary>
    private void Retire()
    {
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (pair.EnterSent && pair.Touching.Count == 0)
            {
                _pairs.Remove((pair.A, pair.B));
                pair.Reset(null!, null!, false);
                _spare.Push(pair);
                continue;
            }

            _active[kept++] = pair;
        }

        _active.RemoveRange(kept, _active.Count - kept);
    }

    private static Vector2 VelocityOf(Collider2D collider) =>
        collider.Link is { Rigidbody: not null } link ? link.Body.LinearVelocity.ToNumerics() : Vector2.Zero;

    private void Send(ContactPair2D pair, Phase phase)
    {
        if (pair.IsTrigger)
        {
            Tell(pair.A, pair.B, phase);
            Tell(pair.B, pair.A, phase);
            return;
        }

        Fill(pair, pair.ForA, pair.ForB, phase);
        Tell(pair.A, pair.ForA, phase);
        Tell(pair.B, pair.ForB, phase);
    }

    private static void Fill(ContactPair2D pair, Collision2D forA, Collision2D forB, Phase phase)
    {
        var velocity = phase == Phase.Enter ? pair.ImpactVelocity : VelocityOf(pair.B) - VelocityOf(pair.A);
        forA.RelativeVelocity = velocity;
        forB.RelativeVelocity = -velocity;
        forA.ContactList.Clear();
        forB.ContactList.Clear();
        foreach (var contact in pair.Touching)
        {
            contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            var n = normal.ToNumerics();

            // The library's normal points from its fixture A to B; each side wants it pointing at itself.
            if (contact.FixtureA.Tag != pair.A)
            {
                n = -n;
            }

            for (var i = 0; i < contact.Manifold.PointCount; i++)
            {
                var p = points[i].ToNumerics();
                forA.ContactList.Add(new ContactPoint2D(p, -n));
                forB.ContactList.Add(new ContactPoint2D(p, n));
            }
        }
    }

    private static void Tell(Collider2D own, object argument, Phase phase)
    {
        Deliver(own.SceneObject, argument, phase);
        if (own.AttachedRigidbody is { } rb && rb.SceneObject != own.SceneObject)
        {
            Deliver(rb.SceneObject, argument, phase);
        }
    }

    private static void Deliver(SceneObject target, object argument, Phase phase)
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (argument is Collision2D collision && component is ICollisionHandler2D handler)
                {
                    switch (phase)
                    {
                        case Phase.Enter:
                            handler.OnCollisionEnter2D(collision);
                            break;
                        case Phase.Stay:
                            handler.OnCollisionStay2D(collision);
                            break;
                        default:
                            handler.OnCollisionExit2D(collision);
                            break;
                    }
                }
                else if (argument is Collider2D other && component is ITriggerHandler2D trigger)
                {
                    switch (phase)
                    {
                        case Phase.Enter:
                            trigger.OnTriggerEnter2D(other);
                            break;
                        case Phase.Stay:
                            trigger.OnTriggerStay2D(other);
                            break;
                        default:
                            trigger.OnTriggerExit2D(other);
                            break;
                    }
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in a 2D contact handler of '{target.Name}'");
            }
        }
    }
}
