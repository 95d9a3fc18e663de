/*
 * Tests the Radar chart through the mesh it produces: a fan of triangles round a centre vertex,
 * with one corner per axis at a distance set by that axis's value. Values and edge counts are set
 * first, and the vertices are read after a frame, since a change reaches the mesh only when the
 * chart is rebuilt.
 */
using System.Numerics;
using Engine.Maths;
using Host.UI;

namespace Host.Tests.UI;

public sealed class RadarTests : IDisposable
{
    private readonly WidgetCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    public void Full_values_reach_the_radius_on_axes_from_straight_up_clockwise_in_a_fan_round_the_centre(int edges)
    {
        var radar = NewRadar();
        radar.SetEdges(edges);
        for (var i = 0; i < edges; i++)
        {
            radar.UpdateValue(i, 1f);
        }

        _ui.Frame();
        var v = radar.Vertices;
        // One vertex for each axis plus the centre, which comes first.
        Assert.Equal(edges + 1, v.VertexCount);
        Assert.Equal((Vector3.Zero, new Color32(255, 255, 0, 255)), (v.GetVertex(0).Position, v.GetVertex(0).Color));
        for (var i = 0; i < edges; i++)
        {
            // Sine for x and cosine for y put axis 0 straight up and turn clockwise. The radius of
            // 200 is half the side of the 400 x 400 rect.
            var angle = 2 * MathF.PI / edges * i;
            var corner = v.GetVertex(i + 1);
            Assert.Equal(200 * MathF.Sin(angle), corner.Position.X, 3);
            Assert.Equal(200 * MathF.Cos(angle), corner.Position.Y, 3);
            Assert.Equal(new Color32(0, 0, 255, 255), corner.Color);
            // Each triangle runs from its corner to the centre and on to the next corner, and the
            // last wraps round to corner 1. Three edges give (1, 0, 2), (2, 0, 3) and (3, 0, 1).
            Assert.Equal([i + 1, 0, i == edges - 1 ? 1 : i + 2], v.Indices.Skip(i * 3).Take(3));
        }

        if (edges == 4)
        {
            Assert.Equal([new(0, 200), new(200, 0), new(0, -200), new(-200, 0)], Corners(radar));
        }
    }

    [Fact]
    public void Values_are_clamped_to_zero_and_one_and_indices_past_the_axes_are_refused()
    {
        var radar = NewRadar();
        radar.SetEdges(3);
        radar.UpdateValue(0, 0.5f);
        radar.UpdateValue(1, 1.7f);
        radar.UpdateValue(2, -0.4f);
        Assert.Equal([0.5f, 1f, 0f], new[] { radar.GetValue(0), radar.GetValue(1), radar.GetValue(2) });
        Assert.Throws<IndexOutOfRangeException>(() => radar.UpdateValue(3, 1f));
        Assert.Throws<IndexOutOfRangeException>(() => radar.GetValue(-1));

        // Content may set values past the range directly; the chart still keeps to its radius.
        radar.values = [2f, 0.25f, 0f];
        _ui.Frame();
        // The 2 is drawn as 1, at 200. The 0.25 gives 50 units at 120 degrees, so x = 50 * 0.866 =
        // 43.301 and y = 50 * -0.5 = -25.
        Assert.Equal([new(0, 200), new(43.301f, -25), Vector2.Zero], Corners(radar));
    }

    [Fact]
    public void A_new_value_redraws_the_chart_and_a_steady_chart_is_not_rebuilt()
    {
        var radar = NewRadar();
        // Lets the first build finish, so that the count taken next is that of a steady chart.
        _ui.Frame(2);
        var builds = radar.RebuildCount;
        _ui.Frame(3);
        Assert.Equal(builds, radar.RebuildCount);
        radar.UpdateValue(4, 0.5f);
        _ui.Frame();
        Assert.Equal(builds + 1, radar.RebuildCount);
        // SetEdges is not called, and axis 4 lies at 288 degrees, the last of five. Half of the
        // radius is 100, giving 100 * -0.95106 and 100 * 0.30902.
        Assert.Equal(new Vector2(-95.106f, 30.902f), Corners(radar)[4]);
    }

    private Radar NewRadar()
    {
        var radar = _ui.Add<Radar>("stats", 400, 300, 400, 400);
        radar.CenterColor = new Color(1, 1, 0, 1);
        radar.Color = new Color(0, 0, 1, 1);
        return radar;
    }

    /// <summary>
    /// Skips the centre vertex and rounds to three decimals so that exact comparison works. Adding
    /// 0f turns a negative zero into a plain zero.
    /// </summary>
    private static Vector2[] Corners(Radar radar) =>
        [.. radar.Vertices.Vertices.Skip(1).Select(v => new Vector2(MathF.Round(v.Position.X, 3) + 0f, MathF.Round(v.Position.Y, 3) + 0f))];
}
