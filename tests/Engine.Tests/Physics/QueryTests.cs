/*
 * Checks raycasts and overlap queries against boxes, circles, polygons and edges. Each test places
 * its shapes, runs at least one step, and then asks Physics2D about points, areas or rays whose
 * answers follow from the shapes' sizes. Distances sit just inside or just outside an edge, so
 * moving a shape means recalculating the numbers around it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public sealed class QueryTests : PhysicsScene
{
    [Fact]
    public void RaycastFindsTheNearestHitAndAllHitsInOrder()
    {
        Box("far", new Vector2(10, 0), Vector2.One);
        Box("near", new Vector2(4, 0), Vector2.One);
        Box("behind", new Vector2(-4, 0), Vector2.One);
        // This box is the closest on the ray, so it would be the first hit if the default mask did
        // not leave its layer out.
        Box("ignored", new Vector2(2, 0), Vector2.One, layer: LayerMask.IgnoreRaycast);
        Steps(1);

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0));
        Assert.True(hit.IsHit);
        Assert.Equal("near", hit.Collider!.Name);
        // The near box is centred at 4 with half a unit on each side, so the ray meets its face at
        // 3.5.
        Assert.Equal(3.5f, hit.Distance, 0.02f);
        Assert.Equal(new Vector2(3.5f, 0), hit.Point, new Vector2ApproximateComparer(0.02f));
        Assert.Equal(-1f, hit.Normal.X, 0.001f);

        var all = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, new Vector2(1, 0), all));
        Assert.Equal(["near", "far"], all.Select(h => h.Collider!.Name));

        // A length of 3 ends before that face at 3.5.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), distance: 3f).IsHit);
        Assert.Equal("ignored", Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), layerMask: Physics2D.AllLayers).Collider!.Name);
        // No box is on layer 7, so a mask with only that bit finds nothing.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), layerMask: 1 << 7).IsHit);
    }

    [Fact]
    public void OverlapTestsFindShapesByPointCircleAndBox()
    {
        Box("square", Vector2.Zero, new Vector2(2, 2));
        Ball("round", new Vector2(5, 0), 1f, body: null);
        var trigger = Box("zone", new Vector2(0, 5), new Vector2(2, 2), trigger: true);
        Steps(1);

        Assert.Equal("square", Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f))!.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.1f, 0)));
        // The round shape begins at x = 4. From 3.5 a radius of 0.6 reaches 4.1 and hits, while
        // 0.4 stops at 3.9.
        Assert.Equal("round", Physics2D.OverlapCircle(new Vector2(3.5f, 0), 0.6f)!.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3.5f, 0), 0.4f));

        var found = new List<Collider2D>();
        // The box covers x = 0.5 to 4.5, overlapping the square's end at 1 and the circle's start
        // at 4.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(2.5f, 0), new Vector2(4, 1), 0f, found));
        Assert.Equal(0, Physics2D.OverlapBoxAll(new Vector2(2.5f, 3f), new Vector2(1, 1), 0f, found));

        // A box between the square and the zone touches neither; turned 45 degrees, its corners reach into both.
        Assert.Equal(0, Physics2D.OverlapBoxAll(new Vector2(0, 2.5f), new Vector2(2.5f, 2.5f), 0f, found));
        // Unturned, the box spans y = 1.25 to 3.75, between the square's top at 1 and the zone's
        // bottom at 4. Its half diagonal is about 1.77, so turned it spans 0.73 to 4.27.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(0, 2.5f), new Vector2(2.5f, 2.5f), 45f, found));

        Physics2D.QueriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 5)));
        // Turning the switch back on and repeating the query shows that the null came from the
        // setting, not from a missing shape.
        Physics2D.QueriesHitTriggers = true;
        Assert.Same(trigger.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0, 5)));
    }

    [Theory]
    [InlineData(new[] { -1f, -1f, 1f, -1f, 1f, 1f, -1f, 1f })] // square, counter-clockwise
    [InlineData(new[] { -1f, 1f, 1f, 1f, 1f, -1f, -1f, -1f })] // the same clockwise
    [InlineData(new[] { -1f, -1f, 1f, -1f, 1f, 1f, 0.2f, 1f, 0.2f, -0.2f, -1f, -0.2f })] // concave L
    public void PolygonColliderHoldsWhatItsOutlineEncloses(float[] coordinates)
    {
        // Attribute arguments cannot hold vectors, so the outline arrives as a flat list of x, y
        // pairs.
        var points = Enumerable.Range(0, coordinates.Length / 2).Select(i => new Vector2(coordinates[i * 2], coordinates[(i * 2) + 1])).ToArray();
        var obj = new SceneObject("shape");
        obj.AddComponent<PolygonCollider2D>().SetPath(points);
        Steps(1);

        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-0.9f, -0.9f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f)));
        // Only the L has six points. The point tested next lies in its upper left notch but inside
        // both squares.
        var concave = points.Length == 6;
        Assert.Equal(!concave, Physics2D.OverlapPoint(new Vector2(-0.5f, 0.5f)) is not null);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
    }

    [Fact]
    public void EdgeColliderIsAGroundForBalls()
    {
        var ground = new SceneObject("slope");
        // The line slopes from (-5, 1) down to the origin and is flat from there. The ball lands
        // on the flat part and rests one radius up; the ray at x = -4 meets the slope.
        ground.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-5, 1), new Vector2(0, 0), new Vector2(5, 0)]);
        var ball = Ball("ball", new Vector2(3, 2), 0.25f);
        Steps(100);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal("slope", Physics2D.Raycast(new Vector2(-4, 5), new Vector2(0, -1)).Collider!.Name);
    }

    private sealed class Vector2ApproximateComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a hash of
        /// the coordinates could not promise.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
