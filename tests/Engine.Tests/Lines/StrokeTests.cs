/*
 * Checks the meshes and points that LineRenderer and TrailRenderer make. The constructor places a
 * camera in front of the z = 0 plane where the shapes lie; a test sets up a line or trail, steps a
 * frame, and reads that frame's draw from the recording device. Vertices come in pairs, one on
 * either side of the line, which is why many checks take every second vertex. Trail tests pass
 * their own frame times, because points are dropped by age.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Lines;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Lines;

public sealed class StrokeTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public StrokeTests()
    {
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
    }

    /// <summary>
    /// The cast relies on the headless runner rendering through a recording device; it is what
    /// gives the tests access to Draws.
    /// </summary>
    private RecordingRenderDevice Device => (RecordingRenderDevice)_run.Runtime.Rendering.Device;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void ALineIsABandOfItsWidthWithWidthAndColourRunningOverItsLength()
    {
        var line = Line([new(0, 0, 0), new(4, 0, 0)]);
        line.StartWidth = 2f;
        line.EndWidth = 1f;
        line.StartColor = Color.Red;
        line.EndColor = new Color(0f, 0f, 1f, 0f);
        _run.Step();

        var mesh = Assert.Single(Device.Draws).Mesh;
        // Half the width lies on either side: a start width of 2 gives y = 1 and -1, an end width
        // of 1 gives 0.5 and -0.5.
        Assert.Equal([new(0, 1, 0), new(0, -1, 0), new(4, 0.5f, 0), new(4, -0.5f, 0)], mesh.Positions);
        Assert.Equal([new(255, 0, 0, 255), new(255, 0, 0, 255), new(0, 0, 255, 0), new(0, 0, 255, 0)], mesh.Colors);
        Assert.Equal(6, mesh.Indices.Count);
        Assert.Equal([1f, 0f, 1f, 0f], mesh.Uv0.Select(uv => uv.Y));
    }

    /// <summary>
    /// Plain, four points give 8 vertices and three segments 18 indices. Three corner vertices turn
    /// the single pair at the bend into five, so 16 and 42. Four cap vertices add 7 vertices and 5
    /// triangles at either end, so 22 and 48.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4 * 2, 3 * 6)]
    [InlineData(3, 0, (4 + 4) * 2, 7 * 6)]
    [InlineData(0, 4, (4 * 2) + (2 * 7), (3 * 6) + (2 * 5 * 3))]
    public void CornersAndCapsAddTheirVertices(int corners, int caps, int vertices, int indices)
    {
        // A right-angle turn in the middle, then straight on: two interior points, only one a corner.
        var line = Line([new(0, 0, 0), new(2, 0, 0), new(2, 2, 0), new(2, 4, 0)]);
        line.NumCornerVertices = corners;
        line.NumCapVertices = caps;
        _run.Step();

        var mesh = Device.Draws[0].Mesh;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.Indices.Count);
        // The points span x from 0 to 2 and the line is 1 wide, so neither a cap nor a corner may
        // reach further than 0.5 beyond them.
        Assert.All(mesh.Positions, p => Assert.InRange(p.X, -0.5f - 1e-4f, 2.5f + 1e-4f));
    }

    [Fact]
    public void AMitredCornerMeetsAtTheMitreAndARoundOneSweepsTheOutside()
    {
        var mitred = Line([new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)]);
        _run.Step();
        // Skips the start's pair to take the two vertices of the bend at (2, 0), which may come in
        // either order.
        var corner = Device.Draws[0].Mesh.Positions.Skip(2).Take(2).ToArray();
        Assert.Contains(corner, p => Vector3.Distance(p, new Vector3(1.5f, 0.5f, 0)) < 1e-4f);
        Assert.Contains(corner, p => Vector3.Distance(p, new Vector3(2.5f, -0.5f, 0)) < 1e-4f);

        mitred.NumCornerVertices = 5;
        _run.Step();
        // The arc runs from (2, -0.5) to (2.5, 0). The strict comparisons leave out those two
        // ends, so just the five added vertices remain.
        var outer = Device.Draws[0].Mesh.Positions.Where(p => p.X > 2f && p.Y < 0f).ToArray();
        Assert.Equal(5, outer.Length);
        Assert.All(outer, p => Assert.Equal(0.5f, Vector3.Distance(p, new Vector3(2, 0, 0)), 4));
    }

    /// <summary>
    /// The points lie at 0, 1 and 4 along the line. Stretch divides by the length, so 1 becomes
    /// 0.25; Tile keeps the distance; DistributePerSegment gives both segments half of the range;
    /// RepeatPerSegment adds 1 per segment.
    /// </summary>
    [Theory]
    [InlineData(LineTextureMode.Stretch, new[] { 0f, 0.25f, 1f })]
    [InlineData(LineTextureMode.Tile, new[] { 0f, 1f, 4f })]
    [InlineData(LineTextureMode.DistributePerSegment, new[] { 0f, 0.5f, 1f })]
    [InlineData(LineTextureMode.RepeatPerSegment, new[] { 0f, 1f, 2f })]
    public void TheTextureModeSetsUAlongTheLine(LineTextureMode mode, float[] us)
    {
        var line = Line([new(0, 0, 0), new(1, 0, 0), new(4, 0, 0)]);
        line.TextureMode = mode;
        _run.Step();

        Assert.Equal(us, Device.Draws[0].Mesh.Uv0.Where((_, i) => i % 2 == 0).Select(uv => MathF.Round(uv.X, 4)));
    }

    [Fact]
    public void LocalPointsMoveWithTheObjectAndWorldPointsDoNot()
    {
        var line = Line([new(0, 0, 0), new(1, 0, 0)]);
        line.Transform.Position = new Vector3(10, 0, 0);
        _run.Step();
        // World points need no model transform, so moving the object to x = 10 leaves the line
        // where it was.
        Assert.True(Device.Draws[0].Model.IsIdentity);

        line.UseWorldSpace = false;
        _run.Step();
        Assert.Equal(10f, Vector3.Transform(Device.Draws[0].Mesh.Positions[0], Device.Draws[0].Model).X, 4);
    }

    [Fact]
    public void ATrailRecordsPointsByDistanceAndDropsThemByAge()
    {
        var trail = new SceneObject("comet").AddComponent<TrailRenderer>();
        trail.Time = 0.75f;
        trail.MinVertexDistance = 0.5f;

        // 0.2 units a frame: a point every third frame.
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0.2f * i, 0, 0);
            _run.Step(0.1f);
        }

        // Recorded at 0.1, 0.4, 0.7 and 1.0 s; at 1.0 s the first is too old.
        Assert.Equal([0.6f, 1.2f, 1.8f], Enumerable.Range(0, trail.PositionCount).Select(i => MathF.Round(trail.GetPosition(i).X, 3)));

        // Drawn from the object back, newest first, fading by age.
        trail.ColorGradient = Gradient.Between(Color.White, Color.Clear);
        trail.Transform.Position = new Vector3(2f, 0, 0);
        _run.Step(0f);
        var mesh = Device.Draws[0].Mesh;
        // Three recorded points and the object's present position make four pairs. The object is
        // only 0.2 from the last point, too near to record a new one.
        Assert.Equal(4 * 2, mesh.VertexCount);
        Assert.Equal([2f, 1.8f, 1.2f, 0.6f], mesh.Positions.Where((_, i) => i % 2 == 0).Select(p => MathF.Round(p.X, 3)));
        // Alpha falls with age over the 0.75 s lifetime: ages 0, 0.3 and 0.6 s leave 1, 0.6 and
        // 0.2 of 255, hence 255, 153 and 51. The object's own end is fully opaque.
        Assert.Equal([255, 255, 153, 51], mesh.Colors.Where((_, i) => i % 2 == 0).Select(c => (int)c.A));

        trail.Emitting = false;
        _run.StepFrames(4, 0.1f);
        // Points go on ageing while nothing is emitted. At 1.4 s the one from 0.4 s is gone; at
        // 1.8 s the last, from 1.0 s, is 0.8 s old and goes too.
        Assert.Equal(2, trail.PositionCount);
        _run.StepFrames(4, 0.1f);
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        trail.AddPosition(new Vector3(5, 5, 0));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void AnAutodestructTrailGoesOnceItsLastPointIsGone()
    {
        var trail = new SceneObject("spark").AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.Autodestruct = true;
        _run.Step();
        // Emission must stop first, so that no new point keeps the trail alive; the 0.4 s that
        // follow outlast its 0.2 s lifetime.
        trail.Emitting = false;
        _run.StepFrames(4, 0.1f);

        Assert.False(EngineObject.IsAlive(trail.SceneObject));
    }

    private static LineRenderer Line(Vector3[] points)
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }
}
