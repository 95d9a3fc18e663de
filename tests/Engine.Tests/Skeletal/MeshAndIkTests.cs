/*
 * Checks the posing maths of skeletons: weighted mesh vertices, two-bone and one-bone inverse
 * kinematics, and the quads built for an image trimmed in an atlas. Each test reads JSON through
 * SkeletonFiles.Read, builds its own Skeleton and compares the result with numbers worked out by
 * hand. Where a test changes a bone or a constraint, it calls UpdateWorldTransform before it looks
 * at world values.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Skeletal;
using static Engine.Tests.Skeletal.BoneTransformTests;

namespace Engine.Tests.Skeletal;

public sealed class MeshAndIkTests
{
    /// <summary>
    /// The constraint is stored with mix 0, so the mesh test sees the bones as written and the IK
    /// tests on this arm must raise Mix themselves. Two links of 10 along x give a reach of 20. The
    /// target at (10, 10) is about 14.1 away, so the elbow has to bend by 90 degrees.
    /// </summary>
    private const string Arm = """
        {
          "bones": [
            { "name": "root" },
            { "name": "upper", "parent": "root", "length": 10 },
            { "name": "lower", "parent": "upper", "position": [10, 0], "length": 10 },
            { "name": "target", "parent": "root", "position": [10, 10] },
            { "name": "left", "parent": "root" },
            { "name": "right", "parent": "root", "position": [10, 0], "rotation": 90 }
          ],
          "slots": [ { "name": "skin", "bone": "left", "attachment": "skin" } ],
          "skins": { "default": { "skin": { "skin": {
            "kind": "mesh",
            "vertices": [
              { "uv": [0, 0], "bones": [["left", 2, 0, 0.5], ["right", 0, 2, 0.5]] },
              { "uv": [1, 0], "bones": [["left", 4, 0, 1]] },
              { "uv": [0, 1], "bones": [["right", 0, 0, 1]] }
            ],
            "triangles": [0, 1, 2]
          } } } },
          "ik": { "reach": { "bones": ["upper", "lower"], "target": "target", "mix": 0 } }
        }
        """;

    [Fact]
    public void AWeightedVertexIsTheWeightedSumOfItsPlaceInEachBone()
    {
        var skeleton = new Skeleton(SkeletonFiles.Read(Arm));
        var slot = skeleton.FindSlot("skin")!;
        var mesh = (MeshAttachment)slot.Attachment!;
        var world = new Vector2[3];
        mesh.ComputeWorldVertices(slot, world);

        // Half of (2, 0) in "left" and half of (0, 2) in "right", whose y axis points to -x: (8, 0).
        AssertNear(new Vector2(5, 0), world[0]);
        AssertNear(new Vector2(4, 0), world[1]);
        AssertNear(new Vector2(10, 0), world[2]);

        // Only the half bound to "left" moves: its (2, 0) turns to (0, 2), so the sum becomes (0,
        // 1) + (4, 0) = (4, 1).
        skeleton.FindBone("left")!.Rotation = 90f;
        skeleton.UpdateWorldTransform();
        mesh.ComputeWorldVertices(slot, world);
        AssertNear(new Vector2(4, 1), world[0]);
    }

    /// <summary>
    /// Bend 1 puts the elbow at (0, 10), with the upper bone at 90 degrees and the lower back at 0.
    /// Bend -1 puts it at (10, 0), with the upper at 0 and the lower at 90. Both angles are world
    /// rotations.
    /// </summary>
    [Theory]
    [InlineData(1, 90f, 0f)]
    [InlineData(-1, 0f, 90f)]
    public void TwoBoneIkBendsTheJointToTheChosenSideAndTheTipReachesTheTarget(int bend, float upperRotation, float lowerRotation)
    {
        var skeleton = new Skeleton(SkeletonFiles.Read(Arm));
        var ik = skeleton.FindIkConstraint("reach")!;
        ik.Mix = 1f;
        ik.BendDirection = bend;
        skeleton.UpdateWorldTransform();

        var upper = skeleton.FindBone("upper")!;
        var lower = skeleton.FindBone("lower")!;
        Assert.Equal(upperRotation, upper.WorldRotation, 0.01f);
        Assert.Equal(lowerRotation, lower.WorldRotation, 0.01f);
        // The lower bone is 10 long, so (10, 0) in its own space is the tip.
        AssertNear(new Vector2(10, 10), lower.LocalToWorld(new Vector2(10, 0)), 0.01f);

        // The animated rotation stays what it was: the constraint changes only what is applied.
        Assert.Equal(0f, upper.Rotation);
    }

    [Fact]
    public void ATargetOutOfReachStretchesTheArmTowardsIt()
    {
        var skeleton = new Skeleton(SkeletonFiles.Read(Arm));
        skeleton.FindIkConstraint("reach")!.Mix = 1f;
        var target = skeleton.FindBone("target")!;
        // A distance of 30 is beyond the reach of 20, so the arm can only straighten and point
        // along -x.
        target.X = -30f;
        target.Y = 0f;
        skeleton.UpdateWorldTransform();

        // 180 and -180 are the same direction, so the sign is dropped before comparing.
        Assert.Equal(180f, MathF.Abs(skeleton.FindBone("upper")!.WorldRotation), 0.01f);
        Assert.Equal(180f, MathF.Abs(skeleton.FindBone("lower")!.WorldRotation), 0.01f);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    public void OneBoneIkPointsTheBoneAtTheTargetByItsMix(float mix, float expected)
    {
        var skeleton = new Skeleton(SkeletonFiles.Read("""
            {
              "bones": [
                { "name": "root", "scale": [3, 1] },
                { "name": "arm", "parent": "root", "position": [1, 0] },
                { "name": "target", "parent": "root", "position": [1, 5] }
              ],
              "ik": { "aim": { "bones": ["arm"], "target": "target" } }
            }
            """));
        skeleton.FindIkConstraint("aim")!.Mix = mix;
        skeleton.UpdateWorldTransform();

        // The root's scale stretches x, so the turn is worked in its space; at full mix the arm's
        // x axis points straight up at the target.
        var arm = skeleton.FindBone("arm")!;
        // At half mix the local turn is 45 degrees, but the root's 3:1 scale flattens that
        // direction to (3, 1) in the world, about 18.4 degrees, so the applied local rotation is
        // compared instead. At 90 degrees the axis has no x part to stretch.
        if (mix >= 1f)
        {
            Assert.Equal(expected, arm.WorldRotation, 0.01f);
        }
        else
        {
            Assert.Equal(expected, arm.AppliedRotation, 0.01f);
        }
    }

    [Fact]
    public void ImageQuadsTrimmedInTheAtlasCoverOnlyTheirOpaquePart()
    {
        // The attachment gives no size, so it comes from the atlas: "trim" holds the offset (5, 0)
        // and the full 20x40, "rect" the kept 10x20 at (2, 4) on the page.
        var data = SkeletonFiles.Read("""
            {
              "bones": [ { "name": "root" } ],
              "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
              "skins": { "default": { "body": { "body": { "position": [100, 0] } } } },
              "atlas": {
                "pages": [ { "texture": { "$asset": "page" }, "size": [64, 32] } ],
                "regions": { "body": { "page": 0, "rect": [2, 4, 10, 20], "trim": [5, 0, 20, 40] } }
              }
            }
            """);
        var skeleton = new Skeleton(data);
        var mesh = new SkeletonMesh();
        mesh.Build(skeleton, Color.White);

        // The whole image is 20x40 around (100, 0); its opaque 10x20 starts 5 from the left, at the bottom.
        var positions = mesh.Mesh.Positions.Select(p => new Vector2(p.X, p.Y)).ToArray();
        // The full image spans x 90..110 and y -20..20, so the kept part spans x 95..105 and y
        // -20..0. The corner order matters to the UV checks: corner 0 is the start of the rect and
        // corner 2 its far end, (2 + 10, 4 + 20) = (12, 24), divided by the page size.
        Assert.Equal([new(95, -20), new(95, 0), new(105, 0), new(105, -20)], positions);
        Assert.Equal(new Vector4(2f / 64, 4f / 32, 0, 0), mesh.Mesh.Uv0[0]);
        Assert.Equal(new Vector4(12f / 64, 24f / 32, 0, 0), mesh.Mesh.Uv0[2]);
    }
}
