/*
 * Builds small hierarchies of scene objects and checks local and world conversion, reparenting,
 * child lookup, rect layout and the swap of a transform for a rect transform. The test framework
 * makes a new instance for each test, so a fresh HeadlessRunner exists before the objects are
 * created and is disposed after the test. Vector results go through AssertNear, which allows for
 * rounding, while rects and offsets are compared exactly.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void WorldAndLocalConvertThroughRotatedScaledParents()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        // With false the child's own local rotation and scale stay as they are, so it takes on the
        // parent's 90° and doubling. Keeping the world placement would leave its world angle at 0
        // and fail the angle check below.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Local (1, 0, 0) is doubled to (2, 0, 0), turned 90° about z to (0, 2, 0), then moved by
        // the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 0.01f);
        AssertNear(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));

        // The reverse path: (10, -4, 0) lies (0, -4, 0) from the parent, turning back 90° gives
        // (-4, 0, 0), and halving gives (-2, 0, 0).
        child.Position = new Vector3(10, -4, 0);
        AssertNear(new Vector3(-2, 0, 0), child.LocalPosition);

        // Moving the parent moves the cached world position of the child.
        parent.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, -4, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementByDefault()
    {
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(5, 5, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(7, 5, 0);
        // The new local values undo the parent: (7, 5, 0) less (5, 5, 0) is (2, 0, 0), halved to
        // (1, 0, 0), and a world scale of 1 under a scale of 2 becomes 0.5.
        b.SetParent(a);
        AssertNear(new Vector3(7, 5, 0), b.Position);
        AssertNear(new Vector3(1, 0, 0), b.LocalPosition);
        AssertNear(new Vector3(0.5f, 0.5f, 1), b.LocalScale);
        // b is already a child of a, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void FindsChildrenByNameAndPathAndKeepsSiblingOrder()
    {
        var root = new SceneObject("root").Transform;
        var names = new[] { "x", "y", "z" };
        foreach (var n in names)
        {
            new SceneObject(n).Transform.SetParent(root);
        }

        new SceneObject("deep").Transform.SetParent(root.Find("y")!);
        Assert.Equal("deep", root.Find("y/deep")!.Name);
        Assert.Null(root.Find("y/nothing"));
        // A bare name matches direct children only; "deep" sits under "y" and needs the path.
        Assert.Null(root.Find("deep"));
        Assert.Equal("deep", SceneObject.Find("root/y/deep")!.Name);

        root.Find("z")!.SetAsFirstSibling();
        Assert.Equal(["z", "x", "y"], root.Children.Select(c => c.Name));
        // The index is the final place among the siblings: z leaves slot 0 of z, x, y and lands in
        // slot 1, giving x, z, y.
        root.Find("z")!.SetSiblingIndex(1);
        Assert.Equal(["x", "z", "y"], root.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The 400 by 200 parent spans -200 to 200 and -100 to 100 about its pivot. Size is the anchor
    /// span times the parent's size plus sizeDelta, so the third row is 400 - 20 = 380 wide, and
    /// with pivot 0.5 its rect starts at -190. In the fourth row the anchor is the top left corner
    /// (-200, 100); adding (10, -10) gives the local position (-190, 90), and pivot (0, 1) puts the
    /// rect's y at -40.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect (x, y, w, h) and local position (x, y)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -200, -100, 400, 200, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -10, 0, 0, -190, -95, 380, 190, 0, 0)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 80, 40, 10, -10, 0, -40, 80, 40, -190, 90)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 80, 40, 0, 0, -80, 0, 80, 40, 200, -100)]
    public void RectLayoutFollowsAnchorsPivotAndSize(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float rectX, float rectY, float rectW, float rectH, float localX, float localY)
    {
        var parent = new SceneObject("parent", rectTransform: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("child", rectTransform: true).RectTransform!;
        child.SetParent(parent, worldPositionStays: false);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        child.AnchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new Rect(rectX, rectY, rectW, rectH), child.Rect);
        AssertNear(new Vector3(localX, localY, 0), child.LocalPosition);
    }

    [Fact]
    public void StretchedChildFollowsItsParentsSizeAndOffsetsRoundTrip()
    {
        var parent = new SceneObject("parent", rectTransform: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("child", rectTransform: true).RectTransform!;
        child.SetParent(parent, worldPositionStays: false);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Offsets are measured from the anchored corners of the parent: x runs from -200 + 10 to
        // 200 - 30, which is 360 wide, and y from -100 + 20 to 100 - 40, which is 140 high.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(-180, -70, 360, 140), child.Rect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);

        var seen = child.Version;
        parent.SizeDelta = new Vector2(600, 200);
        // Only the parent was written to, yet the child's version must move, because its rect
        // depends on the parent's size: 600 - 10 - 30 = 560.
        Assert.NotEqual(seen, child.Version);
        Assert.Equal(560, child.Rect.Width);

        Span<Vector3> corners = stackalloc Vector3[4];
        parent.Transform.Position = new Vector3(1000, 500, 0);
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right; 300 and 100 are half the
        // parent's new size.
        AssertNear(new Vector3(1000 - 300 + 10, 500 - 100 + 20, 0), corners[0]);
        AssertNear(new Vector3(1000 + 300 - 30, 500 + 100 - 40, 0), corners[2]);
    }

    [Fact]
    public void ATransformBecomesARectTransformKeepingItsPlace()
    {
        var parent = new SceneObject("parent").Transform;
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(parent);
        obj.Transform.LocalPosition = new Vector3(3, 4, 5);
        new SceneObject("kid").Transform.SetParent(obj.Transform);

        var rect = obj.EnsureRectTransform();
        // The rect transform takes the old one's place, so links from both sides must lead to it:
        // the parent's child list and the kid's Parent.
        Assert.Same(rect, obj.Transform);
        Assert.Same(parent, rect.Parent);
        Assert.Same(rect, parent.GetChild(0));
        Assert.Same(rect, rect.GetChild(0).Parent);
        AssertNear(new Vector3(3, 4, 5), rect.LocalPosition);
    }

    /// <summary>
    /// Absolute tolerance on the distance, since a 90° turn computed in floats leaves tiny
    /// remainders. A NaN component fails the comparison too.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}");
    }
}
