/*
 * Checks the geometry that ParticleSystemRenderer draws. A test configures a system, adds the
 * renderer, plays and steps a frame, then reads the mesh, material and model matrix from the
 * recording device. Mesh positions come four to a particle, so Take(4) is the first quad and the
 * last position belongs to the quad drawn last.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Tests.Particles;

public sealed class ParticleRendererTests : IDisposable
{
    private readonly ParticleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void BillboardsAreSizedTurnedQuadsFacingTheCamera()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.StartSize = new ParticleCurve(2f);
            s.Main.StartRotation = new ParticleCurve(90f);
            s.Main.StartColor = new ParticleGradient(new Color(1f, 0f, 0f, 0.5f));
            s.Emission.Bursts.Add(new ParticleBurst(0f, 1f));
        });
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        system.Play();
        _scene.Frame();

        var draw = Assert.Single(_scene.Device.Draws);
        Assert.Same(DefaultMaterials.Effect, draw.Material);
        Assert.Equal(6, draw.Count);
        // The corners start bottom-left, top-left, top-right. Size 2 puts them 1 from the centre
        // on each axis, and the quarter turn takes (-1, -1) to (1, -1).
        var corners = draw.Mesh.Positions.Take(4).ToArray();

        // Turned a quarter: the quad's bottom-left corner lies at the bottom right.
        AssertNear(new Vector3(1f, -1f, 0f), corners[0]);
        AssertNear(new Vector3(-1f, -1f, 0f), corners[1]);
        AssertNear(new Vector3(-1f, 1f, 0f), corners[2]);
        Assert.Equal(new Color32(255, 0, 0, 128), draw.Mesh.Colors[0]);

        // A camera turned about its view axis keeps the quads facing it.
        _scene.Camera.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        system.Transform.Position = new Vector3(20f, 0f, 0f);
        _scene.Frame();
        // With a yaw of 90 degrees the camera looks along X, so a quad facing it is flat in X.
        // Model takes the vertices to world space, where the four corners share the emitter's x of
        // 20.
        var turned = _scene.Device.Draws[0].Mesh.Positions.Take(4).Select(p => Vector3.Transform(p, _scene.Device.Draws[0].Model)).ToArray();
        Assert.All(turned, p => Assert.Equal(20f, p.X, 3));
        Assert.NotNull(renderer.System);
    }

    [Fact]
    public void StretchedBillboardsRunBackAlongTheMotionAndSortingPicksWhoIsInFront()
    {
        var system = _scene.System(configure: s =>
        {
            s.Main.StartSize = new ParticleCurve(1f);
            s.Main.StartSpeed = new ParticleCurve(4f);
            s.Main.StartLifetime = new ParticleCurve(10f);
            s.Shape.Type = ParticleShapeType.Edge;
            s.Shape.Radius = 0f;
            s.Emission.RateOverTime = new ParticleCurve(10f);
        });
        var renderer = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleRenderMode.StretchedBillboard;
        renderer.LengthScale = 1f;
        renderer.VelocityScale = 0.5f;
        system.Play();
        _scene.Frames(0.25f);

        var mesh = _scene.Device.Draws[0].Mesh;
        var ys = mesh.Positions.Take(4).Select(p => p.Y).ToArray();
        var head = system.Particles[0].Position.Y;
        Assert.Equal(head, ys.Max(), 4);
        // The length is size × LengthScale + speed × VelocityScale = 1 × 1 + 4 × 0.5 = 3, trailing
        // below the head because the motion is up Y.
        Assert.Equal(head - 3f, ys.Min(), 4);
        Assert.Equal(1f, mesh.Positions.Take(4).Max(p => p.X) - mesh.Positions.Take(4).Min(p => p.X), 4);

        _scene.Frames(0.2f);
        var youngestLast = _scene.Device.Draws[0].Mesh.Positions[^1].Y;
        renderer.SortMode = ParticleSortMode.OldestInFront;
        // A step this short redraws in the new order with almost no motion. The oldest particle
        // has risen furthest, so the last vertex is higher once its quad is drawn last.
        _scene.Frames(0.0001f);
        var oldestLast = _scene.Device.Draws[0].Mesh.Positions[^1].Y;
        Assert.True(oldestLast > youngestLast);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
