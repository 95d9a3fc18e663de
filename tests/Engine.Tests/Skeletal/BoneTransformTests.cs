/*
 * Builds small skeletons from inline JSON and compares their bones' world matrices, positions and
 * rotations with values worked out by hand. In the matrix, (A, C) is where the bone's x axis
 * points and (B, D) its y axis, each with its scale. World values are ready once a skeleton is
 * constructed, but later changes to local values show only after UpdateWorldTransform.
 */
using System.Numerics;
using Engine.Skeletal;

namespace Engine.Tests.Skeletal;

public sealed class BoneTransformTests
{
    private const float Tolerance = 1e-4f;

    // root at (10, 0) turned 90°; "upper" 20 along it, scaled 2 in x; "lower" 5 along upper.
    private static Skeleton Chain(string inherit) => new(SkeletonFiles.Read($$"""
        {
          "bones": [
            { "name": "root", "position": [10, 0], "rotation": 90 },
            { "name": "upper", "parent": "root", "position": [20, 0], "scale": [2, 1] },
            { "name": "lower", "parent": "upper", "position": [5, 0], "inherit": "{{inherit}}" }
          ]
        }
        """));

    /// <summary>
    /// "lower" has no rotation or scale of its own, so its matrix is just what it inherits from
    /// upper's (0, -1, 2, 0). "noRotation" keeps only the doubled x axis, (2, 0, 0, 1), "noScale"
    /// only the quarter turn, (0, -1, 1, 0), and "translation" neither.
    /// </summary>
    [Theory]
    [InlineData("all", 0f, -1f, 2f, 0f)]
    [InlineData("translation", 1f, 0f, 0f, 1f)]
    [InlineData("noRotation", 2f, 0f, 0f, 1f)]
    [InlineData("noScale", 0f, -1f, 1f, 0f)]
    public void EachInheritRuleTakesItsPartOfTheParentAndTheOriginAlwaysFollows(string inherit, float a, float b, float c, float d)
    {
        var skeleton = Chain(inherit);
        var upper = skeleton.FindBone("upper")!;
        var lower = skeleton.FindBone("lower")!;

        // Root's x axis points up, so 20 along it from (10, 0) is (10, 20).
        AssertNear(new Vector2(10, 20), upper.WorldPosition);
        AssertMatrix(upper, 0, -1, 2, 0);
        Assert.Equal(90f, upper.WorldRotation, Tolerance);

        // 5 along upper's x axis, which points up at twice the length.
        AssertNear(new Vector2(10, 30), lower.WorldPosition);
        AssertMatrix(lower, a, b, c, d);
    }

    [Fact]
    public void ShearTurnsEachAxisOnItsOwnAndPointsMapBothWays()
    {
        var skeleton = new Skeleton(SkeletonFiles.Read("""
            { "bones": [ { "name": "root", "position": [3, 4], "shear": [30, 20], "scale": [2, 1] } ] }
            """));
        var bone = skeleton.RootBone!;

        // The x axis at 30° scaled 2, the y axis at 90° + 20°.
        AssertMatrix(bone, 2 * MathF.Cos(Deg(30)), -MathF.Sin(Deg(20)), 2 * MathF.Sin(Deg(30)), MathF.Cos(Deg(20)));
        // (1, 1) is the origin plus both axes: about (3 + 1.732 - 0.342, 4 + 1 + 0.940), or
        // (4.390, 5.940).
        var world = bone.LocalToWorld(new Vector2(1, 1));
        AssertNear(new Vector2(3 + 2 * MathF.Cos(Deg(30)) - MathF.Sin(Deg(20)), 4 + 2 * MathF.Sin(Deg(30)) + MathF.Cos(Deg(20))), world);
        AssertNear(new Vector2(1, 1), bone.WorldToLocal(world));
    }

    [Fact]
    public void ChangedLocalValuesShowAfterTheNextWorldUpdate()
    {
        var skeleton = Chain("all");
        var root = skeleton.RootBone!;
        root.Rotation = 0f;
        // Still the old position, as only the local rotation has changed. After the update root
        // lies flat, and 20 along x from (10, 0) is (30, 0).
        AssertNear(new Vector2(10, 20), skeleton.FindBone("upper")!.WorldPosition);
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(30, 0), skeleton.FindBone("upper")!.WorldPosition);

        // Restores root's local 90°; the world values need the update that follows.
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(10, 20), skeleton.FindBone("upper")!.WorldPosition);
    }

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static void AssertMatrix(Bone bone, float a, float b, float c, float d)
    {
        Assert.Equal(a, bone.A, Tolerance);
        Assert.Equal(b, bone.B, Tolerance);
        Assert.Equal(c, bone.C, Tolerance);
        Assert.Equal(d, bone.D, Tolerance);
    }

    /// <summary>
    /// Compares the straight-line distance, not each component, and a NaN in either vector fails.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");
    }
}
