/*
 * Checks components that reshape the vertices of UI graphics: gradients, outlines, shaped and
 * mirrored images, trapezoids and a polygon click area. A test adds a graphic to a WidgetCanvas,
 * sets the effect's fields, steps a frame to build the mesh and compares the vertices in order. An
 * untouched image quad runs bottom-left, top-left, top-right, bottom-right, while gradients and
 * outlines come out as separate triangles of six vertices per quad. Changes made after a build
 * need another frame before they show.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Physics;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>The image effects on a small quad, vertex by vertex in the order they come out.</summary>
public sealed class MeshEffectTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    private readonly WidgetCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_gradient_places_each_middle_band_from_the_previous_one_and_colours_it_from_the_gradient()
    {
        // A middle key's time is applied to the height left above the previous edge, not to the
        // whole height. The first edge is 0 + 0.5 × 20 = 10 and the second is 10 + 0.75 × (20 -
        // 10) = 17.5, where a plain reading of the key would give 15.
        var image = _ui.Add<Image>("bar", 0, 0, 10, 20);
        var gradient = image.SceneObject.AddComponent<GradientUI>();
        gradient.isVertical = false;
        gradient.gradientColor = Keys((Red, 0f), (Green, 0.5f), (Blue, 0.75f), (White, 1f));
        _ui.Frame();

        // Not vertical on an image: A = bottom-left, B = bottom-right, C = top-left, D = top-right.
        (float X, float Y, Color32 Colour)[] expected =
        [
            (0, 0, Red), (10, 0, Red), (10, 10, Green), (10, 10, Green), (0, 10, Green), (0, 0, Red),
            (0, 10, Green), (10, 10, Green), (10, 17.5f, Blue), (10, 17.5f, Blue), (0, 17.5f, Blue), (0, 10, Green),
            (0, 17.5f, Blue), (10, 17.5f, Blue), (10, 20, White), (10, 20, White), (0, 20, White), (0, 17.5f, Blue),
        ];
        Assert.Equal(expected, Vertices(image));
        // Three bands of six vertices with nothing shared, so the indices simply count up.
        Assert.Equal(Enumerable.Range(0, 18), image.Vertices.Indices);
    }

    [Fact]
    public void A_vertical_gradient_runs_along_an_image_from_its_left_edge_and_multiplies_when_asked()
    {
        var image = _ui.Add<Image>("bar", 0, 0, 10, 20);
        var gradient = image.SceneObject.AddComponent<GradientUI>();
        // Two keys make a single band, hence six vertices over the whole image.
        gradient.gradientColor = Keys((White, 0f), (White, 1f));
        gradient.isMultiplyTextColor = true;
        _ui.Frame();

        // A-B is the left edge (bottom-left, top-left), C-D the right one; 255 × 255 >> 8 is 254.
        var grey = new Color32(254, 254, 254, 254);
        (float, float, Color32)[] expected = [(0, 0, grey), (0, 20, grey), (10, 20, grey), (10, 20, grey), (10, 0, grey), (0, 0, grey)];
        Assert.Equal(expected, Vertices(image));
    }

    [Fact]
    public void A_gradient_of_one_colour_key_draws_nothing()
    {
        var image = _ui.Add<Image>("bar", 0, 0, 10, 20);
        var gradient = image.SceneObject.AddComponent<GradientUI>();
        var single = new Gradient();
        // A band needs a key at both ends, so a lone key leaves none and the image's own quad
        // disappears as well.
        single.SetKeys([new GradientColorKey(Red, 0f)], [new GradientAlphaKey(1f, 0f)]);
        gradient.gradientColor = single;
        _ui.Frame();
        Assert.Equal(0, image.Vertices.VertexCount);
    }

    [Fact]
    public void An_outline_grows_each_triangle_by_its_width_and_extends_uv_by_the_same_amount()
    {
        var image = _ui.Add<Image>("box", 0, 0, 10, 20);
        var outline = image.SceneObject.AddComponent<OutlineEx>();
        outline.OutlineWidth = 2;
        outline.OutlineColor = new Color(0.25f, 0.5f, 0.75f, 1f);
        _ui.Frame();

        // Triangles (bottom-left, top-left, top-right) and (top-right, bottom-right, bottom-left);
        // uv grows by 2/10 across and 2/20 up per side, the box's uv rectangle travels unexpanded.
        var v = image.Vertices.Vertices;
        Assert.Equal(6, v.Count);
        Vector2[] positions = [new(-2, -2), new(-2, 22), new(12, 22), new(12, 22), new(12, -2), new(-2, -2)];
        Vector2[] uvs = [new(-0.2f, -0.1f), new(-0.2f, 1.1f), new(1.2f, 1.1f), new(1.2f, 1.1f), new(1.2f, -0.1f), new(-0.2f, -0.1f)];
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(positions[i], new Vector2(v[i].Position.X, v[i].Position.Y));
            Assert.Equal(uvs[i].X, v[i].Uv0.X, 5);
            Assert.Equal(uvs[i].Y, v[i].Uv0.Y, 5);
            // The original uv rectangle is split over two channels, its minimum (0, 0) in Uv1 and
            // its maximum (1, 1) in Uv2, which tells the enlarged area from the picture proper.
            Assert.Equal((Vector4.Zero, new Vector4(1, 1, 0, 0)), (v[i].Uv1, v[i].Uv2));
            // The outline's settings ride in spare channels: red and green in Uv3.xy, blue and
            // alpha in Tangent.zw, and the width in Normal.z.
            Assert.Equal((new Vector4(0.25f, 0.5f, 0, 0), new Vector3(0, 0, 2), new Vector4(0, 0, 0.75f, 1f)), (v[i].Uv3, v[i].Normal, v[i].Tangent));
        }

        Assert.Equal(Engine.Rendering.ShaderNames.Outline, image.Material!.Shader.Name);
    }

    [Fact]
    public void The_outline_s_data_reaches_its_shader_whole_from_whichever_canvas_draws_it()
    {
        // A canvas of its own (sorted apart, as a sorting helper makes one) that joined after the outline was made.
        var holder = _ui.Add<Image>("holder", 0, 0, 100, 100);
        var image = _ui.Add<Image>("box", 0, 0, 10, 20, holder.Transform);
        var outline = image.SceneObject.AddComponent<OutlineEx>();
        (outline.OutlineWidth, outline.OutlineColor) = (2, new Color(0.25f, 0.5f, 0.75f, 1f));
        // This frame builds the outline under the outer canvas first, so the nested canvas added
        // next has to take over a graphic that already exists.
        _ui.Frame();
        var nested = holder.SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        _ui.Frame();

        // The holder image is drawn too, so the outline's draw is picked out by its shader.
        var mesh = _ui.Device.Draws.Single(d => d.Material.Shader.Name == Engine.Rendering.ShaderNames.Outline).Mesh;
        // Assert.All passes on an empty list, so the count shows first that the tangents were
        // uploaded at all, one for each position.
        Assert.Equal(mesh.Positions.Count, mesh.Tangents.Count);
        Assert.All(mesh.Tangents, t => Assert.Equal(new Vector4(0, 0, 0.75f, 1f), t));
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, 2), n));
        Assert.All(mesh.Uv3, uv => Assert.Equal(new Vector4(0.25f, 0.5f, 0, 0), uv));
        // The nested canvas's channel setting stays at None, so the data must arrive without
        // anyone switching channels on there.
        Assert.Equal(AdditionalCanvasShaderChannels.None, nested.AdditionalShaderChannels);
    }

    [Fact]
    public void An_outline_of_width_zero_keeps_the_shape_but_still_carries_the_outline_data()
    {
        var image = _ui.Add<Image>("box", 0, 0, 10, 20);
        var outline = image.SceneObject.AddComponent<OutlineEx>();
        outline.OutlineColor = Color.Red;
        _ui.Frame();

        var v = image.Vertices.Vertices;
        // The quad is still split into two triangles, only without growth, so the vertex layout
        // does not depend on the width.
        Assert.Equal([new(0, 0, 0), new(0, 20, 0), new(10, 20, 0), new(10, 20, 0), new(10, 0, 0), new(0, 0, 0)], v.Select(x => x.Position));
        Assert.Equal([new(0, 0, 0, 0), new(0, 1, 0, 0), new(1, 1, 0, 0), new(1, 1, 0, 0), new(1, 0, 0, 0), new(0, 0, 0, 0)], v.Select(x => x.Uv0));
        // Red splits into (1, 0) in Uv3 and blue 0 with alpha 1 in the tangent.
        Assert.All(v, x => Assert.Equal((new Vector4(1, 1, 0, 0), new Vector4(1, 0, 0, 0), new Vector4(0, 0, 0, 1)), (x.Uv2, x.Uv3, x.Tangent)));
    }

    [Fact]
    public void A_shaped_image_moves_its_corners_inward_and_a_mirrored_image_turns_about_its_centre()
    {
        // Four different offsets show which corner each field moves. In vertex order the x values
        // are 0 + 4, 0 + 1, 10 - 2 and 10 - 3.
        var shaped = _ui.Add<ShapeImage>("tab", 0, 0, 10, 20);
        shaped.leftTop = 1;
        shaped.rightTop = 2;
        shaped.rightDown = 3;
        shaped.leftDown = 4;
        var mirrored = _ui.Add<ImagePro>("flag", 100, 0, 10, 20);
        // Only this flag is set, yet the result is turned on both axes: (x, y) goes to (10 - x, 20
        // - y), so the top-left (0, 20) lands at (10, 0).
        mirrored.flipVertical = true;
        _ui.Frame();

        Assert.Equal([4f, 1f, 8f, 7f], shaped.Vertices.Vertices.Select(v => v.Position.X));

        // Both flips: bottom-left lands top-right with its own uv, so the picture shows turned round.
        Assert.Equal([new(10, 20), new(10, 0), new(0, 0), new(0, 20)], mirrored.Vertices.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y)));
        Assert.Equal([Vector2.Zero, new Vector2(0, 1), Vector2.One, Vector2.UnitX], mirrored.Vertices.Vertices.Select(v => new Vector2(v.Uv0.X, v.Uv0.Y)));
    }

    [Fact]
    public void Shape_input_hands_its_offsets_to_the_shaped_images_below_and_rebuilds_them()
    {
        var input = _ui.Add<ShapeImageInput>("tabs", 0, 0, 100, 40);
        var first = _ui.Add<ShapeImage>("first", 0, 0, 10, 20, input.Transform);
        var second = _ui.Add<ShapeImage>("second", 20, 0, 10, 20, input.Transform);
        // Builds the children with their old shape first, so the later result shows that they were
        // rebuilt and not merely built late.
        _ui.Frame();

        input.leftTop = 3;
        // Setting the field is followed by this call, which passes the offsets on to the children.
        input.UpdateChildren();
        _ui.Frame();
        // Vertex 1 is the top-left corner, which leftTop moves from x = 0 to 3.
        Assert.All(new[] { first, second }, image => Assert.Equal(3f, image.Vertices.GetVertex(1).Position.X));
    }

    [Fact]
    public void A_trapezoid_leans_the_top_corners_of_its_images_in_and_rebuilds_only_when_that_changes()
    {
        var container = _ui.Add<UITrapezoid>("stand", 0, 0, 200, 100);
        // The offset of 2 is distance / perspective, 20 / 10. The right side mirrors the left: 40
        // - 1.6 = 38.4. The bottom corners stay at 0 and 40 although the image starts 50 up.
        container.perspective = 10;
        container.distance = 20;
        var image = _ui.Add<Image>("card", 0, 50, 40, 30, container.Transform);
        image.Color = new Color(1, 0, 0, 1);
        _ui.Frame(2);

        // offsets ∓2; a = 50 (the image's local y), H = 100: top-left moves right by (50 + 30) / 100 × 2.
        var v = image.Vertices.Vertices;
        Assert.Equal([new(0, 0), new(1.6f, 30), new(38.4f, 30), new(40, 0)], v.Select(x => new Vector2(MathF.Round(x.Position.X, 4), x.Position.Y)));
        // The lean moves positions only, and uv and colour pass through unchanged.
        Assert.Equal([Vector4.Zero, new Vector4(0, 1, 0, 0), new Vector4(1, 1, 0, 0), Vector4.UnitX], v.Select(x => x.Uv0));
        Assert.All(v, x => Assert.Equal(Red, x.Color));

        // Taken after the mesh has settled. Five idle frames must add nothing, and the new
        // distance must add exactly one rebuild, which also brings the corner back to 0.
        var builds = image.RebuildCount;
        _ui.Frame(5);
        Assert.Equal(builds, image.RebuildCount);
        container.distance = 0;
        _ui.Frame();
        Assert.Equal(builds + 1, image.RebuildCount);
        Assert.Equal(0f, image.Vertices.GetVertex(1).Position.X);
    }

    [Fact]
    public void A_polygon_takes_clicks_inside_its_outline_only_and_draws_nothing()
    {
        var area = _ui.Add<UIPolygon>("area", 100, 100, 100, 100);
        // The points are measured from the area's bottom-left corner at (100, 100) and cover the
        // triangle x + y ≤ 100.
        area.SceneObject.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(100, 0), new(0, 100)];
        var clicks = 0;
        var button = area.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        _ui.Frame();
        Assert.Equal(0, area.Vertices.VertexCount);

        // In the area's own space this is (20, 20), inside the triangle. The second click, at (80,
        // 80), is within the rectangle but beyond the slanted edge, since 80 + 80 exceeds 100.
        _ui.Click(120, 120);
        Assert.Equal(1, clicks);
        _ui.Click(180, 180);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// One alpha key of 1 keeps the gradient opaque over its whole length, so expected colours
    /// depend on the colour keys alone.
    /// </summary>
    private static Gradient Keys(params (Color32 Colour, float Time)[] keys)
    {
        var gradient = new Gradient();
        gradient.SetKeys(keys.Select(k => new GradientColorKey(k.Colour, k.Time)), [new GradientAlphaKey(1f, 0f)]);
        return gradient;
    }

    /// <summary>
    /// Flattens vertices to value tuples in their emitted order, so one Assert.Equal compares
    /// position, colour and sequence together.
    /// </summary>
    private static (float X, float Y, Color32 Colour)[] Vertices(Graphic graphic) =>
        [.. graphic.Vertices.Vertices.Select(v => (v.Position.X, v.Position.Y, v.Color))];
}
