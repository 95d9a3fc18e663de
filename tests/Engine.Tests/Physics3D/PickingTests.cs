/*
 * Checks ray picking against colliders, from a camera's screen points and from hand-made rays.
 * Each test builds its objects through the Shape and Camera helpers, casts at once without
 * stepping a frame, and compares the hit's object, point, distance and normal with values worked
 * out from the shapes' sizes and positions. Vectors are compared through the Near comparer,
 * because rotation and projection leave small rounding errors.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scene;
using Rays = Engine.Physics3D.Picking;

namespace Engine.Tests.Physics3D;

public sealed class PickingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own runner and
    /// meets no colliders from another test.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void RayFromTheCameraThroughTheScreenCentreHitsTheNearestCollider()
    {
        var camera = Camera(new Vector3(0, 0, -10));
        var far = Shape<BoxCollider>("far", new Vector3(0, 0, 5));
        var near = Shape<SphereCollider>("near", new Vector3(0, 0, 0));
        // This box stands closer to the camera than the sphere but three units off the axis, so a
        // pick that went by depth alone would wrongly return it.
        Shape<BoxCollider>("aside", new Vector3(3, 0, -5));
        var centre = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f);

        var ray = camera.ScreenPointToRay(centre);
        Assert.Equal(Vector3.UnitZ, ray.Direction, new Near(1e-4f));
        Assert.True(Rays.Raycast(ray, out var hit));
        Assert.Same(near, hit.SceneObject);
        // The collider sizes are left at their defaults: the sphere reaches 0.5 from its centre at
        // z = 0, so the ray along +z meets it at z = -0.5.
        Assert.Equal(-0.5f, hit.Point.Z, 0.001f);
        // The ray starts on the near plane and not at the camera itself, so the 9.5 units from z =
        // -10 to z = -0.5 are shortened by NearClip.
        Assert.Equal(9.5f - camera.NearClip, hit.Distance, 0.01f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Near(1e-4f));

        var all = new List<RaycastHit>();
        // The count is 2 because the box aside is missed, and the list runs from the nearest hit
        // to the farthest although "far" was created first.
        Assert.Equal(2, Rays.RaycastAll(ray, all));
        Assert.Equal(["near", "far"], all.Select(h => h.SceneObject!.Name));

        // The screen point of the box aside picks it, from the projection the camera draws with.
        var aside = camera.WorldToScreenPoint(new Vector3(3, 0, -5));
        Assert.True(Rays.Raycast(camera.ScreenPointToRay(new Vector2(aside.X, aside.Y)), out hit));
        Assert.Equal("aside", hit.SceneObject!.Name);
        Assert.NotSame(far, hit.SceneObject);
    }

    [Fact]
    public void MaximumDistanceAndLayerMaskLimitTheRay()
    {
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        var wall = Shape<BoxCollider>("wall", Vector3.Zero);
        wall.Layer = 8;
        Shape<BoxCollider>("back", new Vector3(0, 0, 4));

        // The wall's front face is at z = -0.5, which is 9.5 from the origin of the ray: a limit
        // of 9 falls short and 9.6 reaches it.
        Assert.False(Rays.Raycast(ray, out _, maxDistance: 9f));
        Assert.True(Rays.Raycast(ray, out var hit, maxDistance: 9.6f));
        Assert.Same(wall, hit.SceneObject);
        // The mask holds only the default layer's bit, so the wall on layer 8 lets the ray through
        // to the box behind it.
        Assert.True(Rays.Raycast(ray, out hit, layerMask: 1 << LayerMask.Default));
        Assert.Equal("back", hit.SceneObject!.Name);
        // Disabling the collider takes effect on the very next cast, with no frame stepped
        // between.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(Rays.Raycast(ray, out hit));
        Assert.Equal("back", hit.SceneObject!.Name);
    }

    [Fact]
    public void TurnedAndScaledBoxIsHitOnItsRealFace()
    {
        var box = Shape<BoxCollider>("slab", Vector3.Zero);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2f);

        // Turned a quarter about y, the 4-wide slab lies along z: a ray along x meets its 1-wide side at x = -0.5.
        Assert.True(Rays.Raycast(new Ray(new Vector3(-10, 0, 1.5f), Vector3.UnitX), out var hit));
        Assert.Equal(-0.5f, hit.Point.X, 0.001f);
        Assert.Equal(-Vector3.UnitX, hit.Normal, new Near(1e-4f));
        // The turned slab spans z from -2 to 2, so the ray at 1.5 meets it and this one at 2.5
        // passes by.
        Assert.False(Rays.Raycast(new Ray(new Vector3(-10, 0, 2.5f), Vector3.UnitX), out _));
    }

    [Fact]
    public void MeshColliderIsHitOnItsTrianglesOnly()
    {
        var mesh = new Mesh();
        mesh.Positions.AddRange([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)]);
        mesh.Indices.AddRange([0, 1, 2]);
        var obj = new SceneObject("triangle");
        obj.Transform.Position = new Vector3(0, 0, 2);
        obj.AddComponent<MeshCollider>().Mesh = mesh;

        Assert.True(Rays.Raycast(new Ray(new Vector3(0.2f, 0.2f, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(2f, hit.Distance, 0.001f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Near(1e-4f));
        // The point (0.8, 0.8) is inside the triangle's bounding square but beyond its slanted
        // edge, where x + y = 1, so a test against bounds alone would fail here.
        Assert.False(Rays.Raycast(new Ray(new Vector3(0.8f, 0.8f, 0), Vector3.UnitZ), out _));
        // Cast from behind, the ray still hits, and the normal turns to face the side it came
        // from.
        Assert.True(Rays.Raycast(new Ray(new Vector3(0.2f, 0.2f, 5), -Vector3.UnitZ), out hit));
        Assert.Equal(Vector3.UnitZ, hit.Normal, new Near(1e-4f));
    }

    private static Camera Camera(Vector3 position)
    {
        var obj = new SceneObject("camera");
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = false;
        return camera;
    }

    private static SceneObject Shape<T>(string name, Vector3 position)
        where T : Collider, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<T>();
        return obj;
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
