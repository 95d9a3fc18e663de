/*
 * Keeps the library's bodies and the scene's transforms in agreement, and owns the list that pairs
 * them. Rigidbodies and colliders enter and leave through the Add and Remove methods, which hang
 * each collider on its nearest active rigidbody or on a static body of its own. Step then runs in
 * a fixed order: hand moves in, forces and move targets set, world stepped, poses out, contacts
 * dispatched. Interpolate only rewrites transforms between steps and leaves the bodies alone. Both
 * rely on the version each PhysicsBody2D remembers to tell their own writes from anyone else's.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Transform = Engine.Scene.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of one runtime. In each fixed step it takes over transforms moved by hand,
/// steps the library's world, writes the bodies' poses back and tells the colliders' components
/// what started, kept and stopped touching. Between steps it draws interpolated bodies between
/// their last two poses.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly TimeState _time;
    private readonly World _world;
    private readonly List<PhysicsBody2D> _bodies = [];
    /// <summary>
    /// Reused by TakeHandMoves in each step, so gathering the colliders needs no new list.
    /// </summary>
    private readonly List<Collider2D> _movedColliders = [];

    internal PhysicsWorld2D(TimeState time)
    {
        _time = time;
        _world = new World(new Vector2(0f, -9.81f).ToAether());
        Contacts = new ContactTracker2D(_world.ContactManager);
        _world.ContactManager.PreSolve = SwitchOffTriggers;
        Queries = new PhysicsQueries2D(_world);
        // Each fixture holds its own copy of its layer's mask, so a change to the matrix must be
        // pushed out to fixtures that already exist.
        Matrix.Changed += RefilterAll;
    }

    /// <summary>Acceleration of every dynamic body, units a second squared.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    public CollisionMatrix2D Matrix { get; } = new();

    /// <summary>Bodies in the world, lone static colliders included.</summary>
    public int BodyCount => _bodies.Count;

    internal ContactTracker2D Contacts { get; }

    internal PhysicsQueries2D Queries { get; }

    internal void AddRigidbody(Rigidbody2D rigidbody)
    {
        var body = _world.CreateBody();
        rigidbody.Configure(body);
        var link = new PhysicsBody2D(body, rigidbody.Transform, rigidbody) { LossyScale = rigidbody.Transform.LossyScale };
        // Must be set before the colliders are looked at: FindRigidbody passes over a rigidbody
        // whose Link is null.
        rigidbody.Link = link;
        // The body needs its pose before any collider is attached, because ToBody measures shapes
        // against it.
        link.TakeTransform();
        _bodies.Add(link);

        // Colliders already in the world below this body move over to it.
        foreach (var collider in rigidbody.SceneObject.GetComponentsInChildren<Collider2D>())
        {
            // Colliders under a nearer active rigidbody stay with that one, and those not yet in
            // the world are left out.
            if (collider.Link is not null && FindRigidbody(collider) == rigidbody)
            {
                Detach(collider);
                Attach(collider);
            }
        }

        // Attach has done this for each collider moved over; this call covers a body that got
        // none.
        link.ApplyMass();
    }

    internal void RemoveRigidbody(Rigidbody2D rigidbody)
    {
        if (rigidbody.Link is not { } link)
        {
            return;
        }

        // A copy, because Detach takes each collider out of link.Colliders during the walk.
        var colliders = link.Colliders.ToArray();
        foreach (var collider in colliders)
        {
            Detach(collider);
        }

        _world.Remove(link.Body);
        _bodies.Remove(link);
        // Cleared before attaching again, so that FindRigidbody skips this one and settles on a
        // rigidbody further up, or on none, which gives the collider a static body.
        rigidbody.Link = null;
        foreach (var collider in colliders)
        {
            if (collider.IsActiveAndEnabled)
            {
                Attach(collider);
            }
        }
    }

    internal void AddCollider(Collider2D collider) => Attach(collider);

    internal void RemoveCollider(Collider2D collider)
    {
        if (collider.Link is not null)
        {
            Detach(collider);
        }
    }

    internal void Rebuild(Collider2D collider)
    {
        Detach(collider);
        Attach(collider);
    }

    /// <summary>One fixed step; the frame loop runs it in <see cref="FramePhase.FixedStep"/>.</summary>
    internal void Step()
    {
        if (_bodies.Count > 0)
        {
            // Comes before the step, or WriteBack would overwrite the hand-made move with the old
            // simulated pose.
            TakeHandMoves();
            var dt = _time.FixedDeltaTime;
            PrepareMoves(dt);
            _world.Step(dt);
            WriteBack();
        }

        // Runs after the poses are written and outside any walk over _bodies, so handlers see the
        // new transforms and may add or remove colliders.
        Contacts.Dispatch();
    }

    /// <summary>Draws interpolated bodies between their last two poses; the frame loop runs it in <see cref="FramePhase.Update"/>.</summary>
    internal void Interpolate()
    {
        var step = _time.FixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }

        // How far the frame is past the last fixed step, as a share of one step: with steps of
        // 0.02, a time of 1.03 and a fixed time of 1.02 give 0.5. The clamp stops drawing from
        // running ahead of the last pose.
        var t = Math.Clamp((float)((_time.Time - _time.FixedTime) / step), 0f, 1f);
        foreach (var link in _bodies)
        {
            // A transform moved by hand is left for the next step to take over; writing here would
            // erase that move.
            if (link.Rigidbody is { Interpolation: RigidbodyInterpolation2D.Interpolate } && !link.MovedByHand)
            {
                var position = Vector2.Lerp(link.PreviousPosition, link.CurrentPosition, t);
                // Wrapping the difference turns the short way: from 3.1 to -3.1 radians is about
                // +0.08, not -6.2.
                var angle = link.PreviousAngle + (WrapAngle(link.CurrentAngle - link.PreviousAngle) * t);
                link.WritePose(position, angle);
            }
        }
    }

    /// <summary>Contacts that involve a trigger push nothing: the library skips a contact switched off before its solve.</summary>
    private static void SwitchOffTriggers(Contact contact, ref Manifold manifold)
    {
        // The library switches a contact on again each time it updates it, so this has to be
        // repeated before each solve.
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
        {
            contact.Enabled = false;
        }
    }

    /// <summary>
    /// Brings an angle into -π to π, so 3π/2 becomes -π/2.
    /// </summary>
    private static float WrapAngle(float radians) => MathF.IEEERemainder(radians, 2f * MathF.PI);

    /// <summary>
    /// Searches from the collider's own object upwards, so the nearest rigidbody that is active and
    /// in the world wins.
    /// </summary>
    private static Rigidbody2D? FindRigidbody(Collider2D collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody2D>() is { Link: not null } rb && rb.IsActiveAndEnabled)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// Expects a collider that is not attached: an old link is not undone here, which is why
    /// Rebuild detaches first.
    /// </summary>
    private void Attach(Collider2D collider)
    {
        var rigidbody = FindRigidbody(collider);
        var link = rigidbody?.Link;
        if (link is null)
        {
            var body = _world.CreateBody(bodyType: BodyType.Static);

            // Sweeps between steps are for bodies marked continuous only; others may pass through very thin shapes at speed.
            body.IgnoreCCD = true;
            link = new PhysicsBody2D(body, collider.Transform, null);
            link.TakeTransform();
            _bodies.Add(link);
        }

        // The scale and layer noted here are what TakeHandMoves compares against to see whether
        // shapes have to be rebuilt.
        link.LossyScale = link.Transform.LossyScale;
        link.Layer = collider.SceneObject.Layer;
        collider.Link = link;
        link.Colliders.Add(collider);
        var shapes = new ShapeBuilder2D(link.Body, collider, ToBody(collider.Transform, link), density: 1f);
        collider.BuildShapes(ref shapes);
        // Has to follow BuildShapes, since the mass is spread according to the shapes now on the
        // body. It does nothing for a static body.
        link.ApplyMass();
    }

    private void Detach(Collider2D collider)
    {
        if (collider.Link is not { } link)
        {
            return;
        }

        foreach (var fixture in collider.Fixtures)
        {
            link.Body.Remove(fixture);
        }

        collider.Fixtures.Clear();
        link.Colliders.Remove(collider);
        collider.Link = null;
        // A body without a rigidbody was made for this one collider, so it leaves with it; a
        // rigidbody's body stays and spreads its mass over the remaining shapes.
        if (link.Rigidbody is null)
        {
            _world.Remove(link.Body);
            _bodies.Remove(link);
        }
        else
        {
            link.ApplyMass();
        }
    }

    /// <summary>The collider's own 2D space into the body's: through the world, without the body's own scale.</summary>
    private static Matrix3x2 ToBody(Transform collider, PhysicsBody2D link)
    {
        var world = collider.LocalToWorld;
        var local = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        // Vectors multiply from the left, so this turns first and then shifts, and the result
        // below goes from collider to world to body. With the body at (3, 2) turned 90 degrees, a
        // collider at (5, 2) is (2, 0) away in the world and lands at (0, -2) in the body's space.
        // Scale stays in the shapes.
        var pose = Matrix3x2.CreateRotation(link.Body.Rotation) * Matrix3x2.CreateTranslation(link.Body.Position.ToNumerics());
        return Matrix3x2.Invert(pose, out var inverse) ? local * inverse : local;
    }

    private void TakeHandMoves()
    {
        // Rebuilding changes the list being walked, so the colliders to rebuild are gathered first.
        _movedColliders.Clear();
        foreach (var link in _bodies)
        {
            if (!link.MovedByHand)
            {
                continue;
            }

            link.TakeTransform();
            // A sleeping body is not simulated, so it is woken to react to its new place.
            link.Body.Awake = true;
            var scale = link.Transform.LossyScale;
            var layer = link.Transform.SceneObject.Layer;
            foreach (var collider in link.Colliders)
            {
                // Shapes have scale and offset built in. A collider on the body's own object needs
                // new ones only when scale or layer changed; one on a child object is rebuilt at
                // each hand move of the body, as its offset may differ.
                if (scale != link.LossyScale || layer != link.Layer || collider.Transform != link.Transform)
                {
                    _movedColliders.Add(collider);
                }
            }
        }

        foreach (var collider in _movedColliders)
        {
            Rebuild(collider);
        }
    }

    private void PrepareMoves(float dt)
    {
        foreach (var link in _bodies)
        {
            if (link.Rigidbody is not { } rb)
            {
                continue;
            }

            var body = link.Body;
            // The library's own gravity is off for these bodies, so the whole pull is applied
            // here: mass 2 and scale 0.5 under -9.81 give a force of -9.81, an acceleration of
            // about -4.9.
            if (rb.GravityScale != 1f && body.BodyType == BodyType.Dynamic)
            {
                body.ApplyForce((_world.Gravity * (body.Mass * rb.GravityScale)));
            }

            if (link.MoveTarget is { } target)
            {
                // The speed that covers the gap in exactly one step: 1 unit in 0.02 seconds is 50
                // units a second.
                body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
            }

            if (link.MoveAngle is { } angle)
            {
                // Takes the shorter turn: from 170 to -170 degrees is +20, not -340.
                body.AngularVelocity = WrapAngle(angle - body.Rotation) / dt;
            }
        }
    }

    private void WriteBack()
    {
        foreach (var link in _bodies)
        {
            if (link.Rigidbody is null)
            {
                continue;
            }

            var body = link.Body;
            // A move request lasts one step. Without the reset, the body would keep the speed
            // given in PrepareMoves and run on past its target.
            if (link.MoveTarget is not null)
            {
                body.LinearVelocity = default;
                link.MoveTarget = null;
            }

            if (link.MoveAngle is not null)
            {
                body.AngularVelocity = 0f;
                link.MoveAngle = null;
            }

            // The old pose moves back before the new one is read, leaving Interpolate the two ends
            // of this step.
            link.PreviousPosition = link.CurrentPosition;
            link.PreviousAngle = link.CurrentAngle;
            link.CurrentPosition = body.Position.ToNumerics();
            link.CurrentAngle = body.Rotation;
            // A static body is not moved by the step, so its transform is left unwritten.
            if (body.BodyType != BodyType.Static)
            {
                link.WritePose(link.CurrentPosition, link.CurrentAngle);
            }
        }
    }

    /// <summary>
    /// Copies the matrix's current mask for each collider's layer onto its fixtures; fixtures
    /// without a collider tag keep theirs.
    /// </summary>
    private void RefilterAll()
    {
        foreach (var link in _bodies)
        {
            foreach (var fixture in link.Body.FixtureList)
            {
                if (fixture.Tag is Collider2D collider)
                {
                    fixture.CollidesWith = (Category)Matrix.MaskOf(collider.SceneObject.Layer);
                }
            }
        }
    }
}
