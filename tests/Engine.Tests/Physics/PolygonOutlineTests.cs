/*
 * Checks the polygon collider's inside test on a concave L, first through the static Contains and
 * then on a placed collider with an offset. The second test also compares OverlapLocalPoint with
 * OverlapPoint, so that the outline test and the shape in the physics world cannot drift apart.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public sealed class PolygonOutlineTests : PhysicsScene
{
    // An L: the square 0..4 without its top-right quarter.
    private static readonly Vector2[] L = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 1, true)]
    [InlineData(1, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(5, 1, false)]
    [InlineData(-1, 2, false)]
    public void A_concave_outline_holds_the_points_inside_it_and_not_those_in_its_notch(float x, float y, bool inside) =>
        Assert.Equal(inside, PolygonCollider2D.Contains(L, new Vector2(x, y)));

    [Fact]
    public void Local_points_are_tested_with_the_offset_and_agree_with_the_built_shape()
    {
        var obj = new SceneObject("area");
        obj.Transform.Position = new Vector3(10, 20, 0);
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPath(L);
        collider.Offset = new Vector2(1, 0);
        // The path, offset and position are all set before this step, so the world queries below
        // see them.
        Steps(1);

        // The offset is taken off first: (2, 1) becomes (1, 1), inside; (0.5, 1) becomes (-0.5,
        // 1), left of the L; (4, 3) becomes (3, 3), in the notch.
        Assert.True(collider.OverlapLocalPoint(new Vector2(2, 1)));
        Assert.False(collider.OverlapLocalPoint(new Vector2(0.5f, 1)));
        Assert.False(collider.OverlapLocalPoint(new Vector2(4, 3)));
        foreach (var local in new[] { new Vector2(2, 1), new Vector2(0.5f, 1), new Vector2(4, 3), new Vector2(2, 3) })
        {
            Assert.Equal(collider.OverlapLocalPoint(local), collider.OverlapPoint(local + new Vector2(10, 20)));
        }
    }
}
