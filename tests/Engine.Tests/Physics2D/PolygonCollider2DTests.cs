/*
 * Checks the PolygonCollider2D of Engine.Physics2D on a concave L, through the static Contains and
 * through world points on a moved, scaled and offset object. No frame is run between setting the
 * collider up and querying it, so the answers must follow from the current properties.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Physics2D;
using Engine.Scene;

namespace Engine.Tests.Physics2D;

public sealed class PolygonCollider2DTests : IDisposable
{
    // An L: the square 0..4 without its top-right quarter.
    private static readonly Vector2[] L = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];

    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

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
    public void World_points_are_tested_in_the_object_s_own_space_with_the_offset()
    {
        var collider = new SceneObject("area").AddComponent<PolygonCollider2D>();
        collider.Points = L;
        collider.Offset = new Vector2(1, 0);
        collider.Transform.Position = new Vector3(10, 20, 0);
        collider.Transform.LocalScale = new Vector3(2, 2, 1);

        // World points lose the position, then the scale, then the offset: (14, 22) becomes (4,
        // 2), (2, 1) and (1, 1), inside. Likewise (17, 27) ends at (2.5, 3.5) in the notch, and
        // (11, 22) at (-0.5, 1) outside.
        Assert.True(collider.OverlapPoint(new Vector2(14, 22)));
        Assert.False(collider.OverlapPoint(new Vector2(17, 27)));
        Assert.False(collider.OverlapPoint(new Vector2(11, 22)));
    }
}
