/*
 * Checks how rigid bodies move, rest, and follow or drive their transforms, with the helpers of
 * PhysicsScene. Each test places objects, advances whole fixed steps with Steps, and then compares
 * transforms, bodies or point queries with values worked out from simple motion. The interpolation
 * test drives Runner directly, because it needs frames shorter than a step.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public sealed class BodyTests : PhysicsScene
{
    [Fact]
    public void FallingBoxComesToRestOnAStaticBox()
    {
        // The ground's centre is at -0.5 and its height is 1, so its top lies at y = 0 and a unit
        // crate rests with its centre at 0.5.
        Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 3), Vector2.One, RigidbodyType2D.Dynamic);
        var body = crate.GetComponent<Rigidbody2D>()!;

        Steps(30);
        Assert.True(crate.Transform.Position.Y < 2.5f, "gravity pulls it down");

        Steps(200);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.Equal(0f, crate.Transform.Position.X, 0.01f);
        Assert.True(body.Velocity.Length() < 0.01f, $"at rest, not {body.Velocity}");
        // Coming to rest must also put the body to sleep, which low velocity alone would not show.
        Assert.False(body.IsAwake);
    }

    [Fact]
    public void BodyMovedByHandContinuesFromThere()
    {
        var ball = Ball("ball", new Vector2(0, 10), 0.5f);
        var body = ball.GetComponent<Rigidbody2D>()!;
        Steps(20);
        var fallen = ball.Transform.Position.Y;
        Assert.True(fallen < 10f);

        // Only the transform is written. The next step has to carry the new place into the body
        // and keep the fall speed, so the ball ends slightly below 20 instead of jumping back.
        ball.Transform.Position = new Vector3(5, 20, 0);
        Steps(1);
        Assert.Equal(5f, ball.Transform.Position.X, 0.001f);
        Assert.True(ball.Transform.Position.Y is < 20f and > 19f, $"fell on from 20, at {ball.Transform.Position.Y}");
        Assert.Equal(5f, body.Position.X, 0.001f);
    }

    [Fact]
    public void StaticColliderMovedByHandIsHitWhereItNowIs()
    {
        var wall = Box("wall", new Vector2(0, 0), new Vector2(1, 1));
        Steps(1);
        Assert.Same(wall.GetComponent<Collider2D>(), Physics2D.OverlapPoint(Vector2.Zero));

        // The old place is queried as well as the new one, so a shape left behind at the origin
        // would fail the test.
        wall.Transform.Position = new Vector3(10, 0, 0);
        Steps(1);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(wall.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(10, 0)));
    }

    [Fact]
    public void KinematicBodyMovesByItsVelocityAndIgnoresGravity()
    {
        var platform = Box("platform", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        platform.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2, 0);
        // At 2 units a second, ending at x = 2 means that 50 steps make one second, or 0.02 s a
        // step.
        Steps(50);
        Assert.Equal(2f, platform.Transform.Position.X, 0.01f);
        Assert.Equal(0f, platform.Transform.Position.Y, 0.0001f);
    }

    [Fact]
    public void GravityScaleAndZeroGravity()
    {
        var normal = Ball("normal", new Vector2(0, 0), 0.1f);
        var floating = Ball("floating", new Vector2(5, 0), 0.1f);
        floating.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        var heavy = Ball("heavy", new Vector2(10, 0), 0.1f);
        heavy.GetComponent<Rigidbody2D>()!.GravityScale = 2f;

        Steps(50);
        var fall = -normal.Transform.Position.Y;
        Assert.InRange(fall, 4.5f, 5.2f); // about g t^2 / 2 for one second
        Assert.Equal(0f, floating.Transform.Position.Y, 0.0001f);
        // Distance fallen from rest grows in proportion to acceleration, so double gravity gives
        // double the fall over the same time.
        Assert.Equal(2f * fall, -heavy.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void InterpolatedBodyIsDrawnBetweenItsLastTwoSteps()
    {
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball("ball", Vector2.Zero, 0.5f);
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.Interpolation = RigidbodyInterpolation2D.Interpolate;
        body.Velocity = new Vector2(1, 0);

        // Frames of half a step: steps land on every other frame.
        Runner.StepFrames(8, Step / 2f);
        // Eight half-step frames make four steps, and the last frame lands on a step, so this is a
        // freshly stepped position.
        var atStep = body.Position.X;
        Runner.Step(Step / 2f);
        Assert.Equal(body.Position.X, atStep, 0.0001f);
        // No step ran in this half frame, so the body stood still while the drawn position
        // advanced to midway between the last two steps: half a step's travel behind, at speed 1.
        Assert.Equal(atStep - (Step / 2f), ball.Transform.Position.X, 0.002f);

        // A frame that lands on a step shows the step before it: drawing lags the body by one step.
        Runner.Step(Step / 2f);
        Assert.Equal(atStep + Step, body.Position.X, 0.0001f);
        Assert.Equal(atStep, ball.Transform.Position.X, 0.002f);
    }

    [Fact]
    public void ColliderOnAChildMovesWithTheBody()
    {
        var cart = new SceneObject("cart");
        cart.Transform.Position = new Vector3(0, 5, 0);
        var body = cart.AddComponent<Rigidbody2D>();
        var wheel = new SceneObject("wheel");
        // The wheel keeps its local position under the cart, so the offset set next puts it at (2,
        // 5) in the world.
        wheel.Transform.SetParent(cart.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = new Vector3(2, 0, 0);
        wheel.AddComponent<CircleCollider2D>().Radius = 0.5f;
        body.GravityScale = 0f;
        body.Velocity = new Vector2(0, -1);

        // One second at speed 1 lowers the cart from y = 5 to 4 and takes the wheel to (2, 4). The
        // cart has no collider of its own, so its centre must stay empty.
        Steps(50);
        Assert.Same(body, wheel.GetComponent<Collider2D>()!.AttachedRigidbody);
        Assert.Same(wheel.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(2, 4)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 4)));
    }
}
