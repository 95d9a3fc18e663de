/*
 * Checks which contact messages objects receive, in what order and with what data, for triggers,
 * solid collisions, ignored layers, disabled colliders and child colliders. Tests attach a
 * ContactLog to the objects of interest, advance the simulation, and compare the logged lines or
 * the stored collisions. A log must be attached before the contact it is meant to record.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public sealed class ContactTests : PhysicsScene
{
    [Fact]
    public void BodyPassingThroughATriggerGetsEnterStayAndExitOnceEachInOrder()
    {
        Physics2D.Gravity = Vector2.Zero;
        // The gate spans x = 4.5 to 5.5, so a ball of radius 0.25 touches it while its centre goes
        // from 4.25 to 5.75.
        var gate = Box("gate", new Vector2(5, 0), new Vector2(1, 4), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var runner = Ball("runner", Vector2.Zero, 0.25f);
        var runnerLog = runner.AddComponent<ContactLog>();
        runner.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);

        Steps(150);
        Assert.True(runner.Transform.Position.X > 7f, "a trigger does not stop it");
        Assert.Equal(["trigger-enter:runner", "trigger-stay:runner", "trigger-exit:runner"], gateLog.Folded());
        Assert.Equal(["trigger-enter:gate", "trigger-stay:gate", "trigger-exit:gate"], runnerLog.Folded());
        // Folding merges repeated neighbouring lines and would hide a doubled enter or exit, so
        // the raw lines are counted too.
        Assert.Equal(1, gateLog.Lines.Count(l => l.StartsWith("trigger-enter", StringComparison.Ordinal)));
        Assert.Equal(1, gateLog.Lines.Count(l => l.StartsWith("trigger-exit", StringComparison.Ordinal)));
        // At 0.02 s a step the ball moves 0.1 units, so 1.5 units of overlap give about 15 stays;
        // the range leaves room for the steps at either end.
        Assert.InRange(gateLog.Lines.Count(l => l.StartsWith("trigger-stay", StringComparison.Ordinal)), 10, 20); // ~1.5 units at 5 a second
    }

    [Fact]
    public void CollisionIsReportedToBothObjectsWithNormalsFacingEachSide()
    {
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector2(0, 2), 0.5f);
        var ballLog = ball.AddComponent<ContactLog>();

        Steps(120);
        Assert.Equal(["collision-enter:ground", "collision-stay:ground"], ballLog.Folded());
        Assert.Equal(["collision-enter:ball", "collision-stay:ball"], groundLog.Folded());

        // The newest collision comes from a stay, when the ball has settled. Collider is the other
        // side of the contact and OtherCollider is the receiver's own.
        var forBall = ballLog.Collisions[^1];
        Assert.Same(ground.GetComponent<Collider2D>(), forBall.Collider);
        Assert.Same(ball.GetComponent<Collider2D>(), forBall.OtherCollider);
        Assert.True(forBall.ContactCount >= 1);
        Assert.Equal(1f, forBall.GetContact(0).Normal.Y, 0.01f);
        Assert.Equal(0f, forBall.GetContact(0).Point.Y, 0.05f);
        Assert.Equal(-1f, groundLog.Collisions[^1].GetContact(0).Normal.Y, 0.01f);

        // Lifting the ball by its transform breaks the contact without a bounce, and both sides
        // must hear the exit within one step.
        ball.Transform.Position = new Vector3(0, 5, 0);
        Steps(1);
        Assert.Equal("collision-exit:ground", ballLog.Lines[^1]);
        Assert.Equal("collision-exit:ball", groundLog.Lines[^1]);
    }

    [Fact]
    public void ImpactVelocityIsTheSpeedOfTheFall()
    {
        Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = Ball("ball", new Vector2(0, 5), 0.5f);
        var log = ball.AddComponent<ContactLog>();
        // Stepping stops as soon as a collision is logged, so the entry read below is the first
        // impact; the cap of 300 steps turns a missed landing into a failure.
        Assert.True(Runner.StepUntil(() => log.Collisions.Count > 0, 300, Step));

        // Falling 4.5 units: v = sqrt(2 g h) ~ 9.4; the ground's velocity minus the ball's points up.
        Assert.InRange(log.Collisions[0].RelativeVelocity.Y, 8.5f, 10f);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherPassThrough()
    {
        const int Ghosts = 8;
        Physics2D.IgnoreLayerCollision(Ghosts, 0);
        // The pair is read in the opposite order from how it was set, because the rule must hold
        // both ways.
        Assert.True(Physics2D.GetIgnoreLayerCollision(0, Ghosts));
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundLog = ground.AddComponent<ContactLog>();
        var ghost = Ball("ghost", new Vector2(0, 2), 0.5f, layer: Ghosts);
        // A ball on the default layer serves as the control: it shows that the ground still holds
        // what is not ignored.
        var solid = Ball("solid", new Vector2(3, 2), 0.5f);

        Steps(100);
        Assert.True(ghost.Transform.Position.Y < -3f, "the ghost fell through");
        Assert.Equal(0.5f, solid.Transform.Position.Y, 0.05f);
        Assert.DoesNotContain(groundLog.Lines, l => l.EndsWith(":ghost", StringComparison.Ordinal));

        // Colliding again from now on: the ghost, put back above, lands.
        Physics2D.IgnoreLayerCollision(Ghosts, 0, ignore: false);
        ghost.Transform.Position = new Vector3(0, 2, 0);
        // Moving a body by hand keeps its velocity, so the speed gained in the long fall has to be
        // cleared before the ghost is dropped again.
        ghost.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        Steps(100);
        Assert.Equal(0.5f, ghost.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void DisablingAColliderEndsItsContactsWithAnExit()
    {
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        // The centre is one radius above the ground's top at y = 0, so the ball starts out
        // touching and needs no fall.
        var ball = Ball("ball", new Vector2(0, 0.5f), 0.5f);
        var log = ball.AddComponent<ContactLog>();
        Steps(5);
        Assert.Equal("collision-enter:ground", log.Lines[0]);

        ground.GetComponent<Collider2D>()!.Enabled = false;
        Steps(1);
        Assert.Equal("collision-exit:ground", log.Lines[^1]);
        Steps(20);
        Assert.True(ball.Transform.Position.Y < 0f, "nothing holds it now");
        // The exit must come once, not again on each step after the collider is gone.
        Assert.Equal(1, log.Lines.Count(l => l == "collision-exit:ground"));
    }

    [Fact]
    public void HandlerOnTheBodyObjectHearsContactsOfItsChildColliders()
    {
        Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var cart = new SceneObject("cart");
        cart.Transform.Position = new Vector3(0, 1, 0);
        cart.AddComponent<Rigidbody2D>();
        // The log sits on the cart, which has the body but no collider; the only shape is on the
        // child wheel.
        var log = cart.AddComponent<ContactLog>();
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(cart.Transform, worldPositionStays: false);
        wheel.AddComponent<CircleCollider2D>().Radius = 0.5f;

        // The wheel's lowest point starts at y = 0.5, a fall of roughly 16 steps, so 60 leave
        // ample time to land.
        Steps(60);
        Assert.Equal("collision-enter:ground", log.Lines[0]);
    }
}
