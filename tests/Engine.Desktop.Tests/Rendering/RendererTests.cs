/*
 * Draws small scenes through the graphics device and compares single pixels of the captured frame
 * with the expected colours. Each test prepares meshes, textures and materials, issues its device
 * calls inside the callback given to the window fixture, and reads the returned shot with y
 * counted from the bottom. Sample points lie well inside or outside a shape, so edge rounding does
 * not matter. The device belongs to a window shared by the collection, so state such as a target
 * or scissor is put back before the callback ends.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class RendererTests(WindowFixture window)
{
    /// <summary>
    /// Differs from the four drawing colours, so a pixel that nothing painted cannot pass for a
    /// painted one.
    /// </summary>
    private static readonly Color32 Background = new(10, 20, 30, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    [Fact]
    public void Sprite_is_drawn_upright_at_its_frame_position()
    {
        // A 2x2 texture: bottom row red, green; top row blue, white (rows bottom-up).
        using var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Red);
        texture.SetPixel(1, 0, Green);
        texture.SetPixel(0, 1, Blue);
        texture.SetPixel(1, 1, White);
        texture.Apply();
        var quad = Quads.Rect(20, 30, 40, 40);

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(quad, Matrix4x4.Identity, Quads.Textured(texture));
        });

        // The quad covers x 20 to 60 and y 30 to 70, so each texel fills 20x20 pixels. The four
        // points lie one in each texel; a flipped or mirrored picture would swap their colours.
        // The last two points lie 5 pixels left of the quad and 5 above it.
        Assert.Equal(Red, shot.GetPixel(25, 35));
        Assert.Equal(Green, shot.GetPixel(55, 35));
        Assert.Equal(Blue, shot.GetPixel(25, 65));
        Assert.Equal(White, shot.GetPixel(55, 65));
        Assert.Equal(Background, shot.GetPixel(15, 35));
        Assert.Equal(Background, shot.GetPixel(25, 75));
    }

    [Fact]
    public void Mesh_with_vertex_colours_and_indices_fills_only_its_triangle()
    {
        var mesh = new Mesh();
        mesh.Positions.AddRange([new Vector3(100, 20, 0), new Vector3(180, 20, 0), new Vector3(100, 100, 0)]);
        mesh.Colors.AddRange([Red, Red, Red]);
        mesh.Indices.AddRange([0, 1, 2]);
        // Moves the corners to (110, 20), (190, 20) and (110, 100). The point (105, 30) would be
        // red if the model matrix were ignored, and (180, 90) lies beyond the slanted edge, where
        // x + y is 210.
        var model = Matrix4x4.CreateTranslation(10, 0, 0);

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(mesh, model, new Material(ShaderNames.UI));
        });

        Assert.Equal(Red, shot.GetPixel(115, 30));
        Assert.Equal(Background, shot.GetPixel(105, 30));
        Assert.Equal(Background, shot.GetPixel(180, 90));
    }

    [Fact]
    public void Render_target_is_drawn_into_then_sampled_and_read_back()
    {
        using var target = new RenderTexture(64, 64) { FilterMode = FilterMode.Point };
        var left = Quads.Rect(0, 0, 32, 64, Red);
        // Maps 0 to 64 onto the target's own pixels; the frame's projection would squeeze the
        // quad, as the frame is larger than the target.
        var ortho = Matrix4x4.CreateOrthographicOffCenter(0, 64, 0, 64, -1, 1);
        var shown = Quads.Rect(200, 100, 64, 64);
        Texture2D? readBack = null;

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            // Order matters here: Clear, DrawMesh and ReadPixels act on the current target, so the
            // pixels are read before the target is reset. The matrices are then set back to the
            // frame's, or the textured quad would be placed by the 64-pixel projection.
            c.Device.SetTarget(target);
            c.Device.Clear(Blue);
            c.Device.SetMatrices(Matrix4x4.Identity, ortho);
            c.Device.DrawMesh(left, Matrix4x4.Identity, new Material(ShaderNames.UI));
            readBack = c.Device.ReadPixels(new RectInt(0, 0, 64, 64));
            c.Device.SetTarget(null);
            c.Device.SetMatrices(c.View, c.Projection);
            c.Device.DrawMesh(shown, Matrix4x4.Identity, Quads.Textured(target));
        });

        using (readBack)
        {
            Assert.Equal(Red, readBack!.GetPixel(10, 10));
            Assert.Equal(Blue, readBack.GetPixel(50, 60));
        }

        // The target is shown at (200, 100) at its own size, so frame x 210 is its column 10, in
        // the red half, and x 250 is its column 50, in the blue. The quad ends at x 264, which
        // leaves 270 as background.
        Assert.Equal(Red, shot.GetPixel(210, 110));
        Assert.Equal(Blue, shot.GetPixel(250, 160));
        Assert.Equal(Background, shot.GetPixel(270, 110));
    }

    [Fact]
    public void Stencil_mask_limits_drawing_to_its_shape_and_scissor_to_its_rectangle()
    {
        var mask = Quads.Rect(20, 20, 30, 30);
        var big = Quads.Rect(0, 0, 120, 120, Green);
        var wide = Quads.Rect(150, 0, 170, 240, Red);
        var material = new Material(ShaderNames.UI);

        using var shot = window.Render(c =>
        {
            var d = c.Device;
            d.Clear(Background);
            // The stencil starts at 0. Drawing the mask raises it to 1 within 20 to 50, the test
            // for 1 then lets the green quad through there, and drawing the mask again with a
            // decrement brings it back to 0.
            d.SetStencil(new StencilState(StencilOperation.WriteIncrement, 1));
            d.DrawMesh(mask, Matrix4x4.Identity, material);
            d.SetStencil(new StencilState(StencilOperation.TestEqual, 1));
            d.DrawMesh(big, Matrix4x4.Identity, material);
            d.SetStencil(new StencilState(StencilOperation.WriteDecrement, 1));
            d.DrawMesh(mask, Matrix4x4.Identity, material);
            d.SetStencil(StencilState.Off);
            // Lets through x 200 to 240 and y 50 to 90. The red quad spans x 150 to 320 over the
            // full height, so (220, 100) and (160, 70) lie inside the quad but outside the
            // rectangle.
            d.SetScissor(new RectInt(200, 50, 40, 40));
            d.DrawMesh(wide, Matrix4x4.Identity, material);
            d.SetScissor(null);
        });

        // The mask quad is white, so green here also shows that the closing decrement pass leaves
        // the colour alone.
        Assert.Equal(Green, shot.GetPixel(30, 30));
        Assert.Equal(Background, shot.GetPixel(10, 10));
        Assert.Equal(Background, shot.GetPixel(80, 80));
        Assert.Equal(Red, shot.GetPixel(220, 70));
        Assert.Equal(Background, shot.GetPixel(220, 100));
        Assert.Equal(Background, shot.GetPixel(160, 70));
    }

    [Fact]
    public void Blur_passes_soften_an_edge_and_leave_flat_areas_alone()
    {
        using var source = new Texture2D(64, 64) { FilterMode = FilterMode.Bilinear };
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // The step from black to white is at column 32 of 64, which lands on x 64 once the
                // result is shown 128 pixels wide.
                source.SetPixel(x, y, x < 32 ? new Color32(0, 0, 0, 255) : White);
            }
        }

        source.Apply();
        using var small = new RenderTexture(32, 32);
        using var scratch = new RenderTexture(32, 32);
        var blur = new Material(ShaderNames.Blur);
        blur.SetFloat(ShaderNames.BlurDownSample, 1f);
        var shown = Quads.Rect(0, 0, 128, 128);

        using var shot = window.Render(c =>
        {
            var d = c.Device;
            d.Clear(Background);
            // Pass 0 halves the picture, then passes 1 and 2 go to the scratch target and back,
            // because a texture cannot be read reliably while it is being drawn into. The result
            // ends in the small target, which is the one shown.
            d.Blit(source, small, blur, 0);
            d.Blit(small, scratch, blur, 1);
            d.Blit(scratch, small, blur, 2);
            d.DrawMesh(shown, Matrix4x4.Identity, Quads.Textured(small));
        });

        var edge = shot.GetPixel(64, 64);
        // A hard edge would give 0 or 255 here; the wide range accepts different blur strengths
        // but neither of those.
        Assert.InRange(edge.R, 40, 215);
        Assert.True(shot.GetPixel(8, 64).R < 10, "far left stays black");
        Assert.True(shot.GetPixel(120, 64).R > 245, "far right stays white");
    }

    /// <summary>
    /// The expected numbers agree with a blend towards grey 76 followed by a dim. For
    /// Saturation30Dim70, red is (76 + 0.3 * (255 - 76)) * 0.7, about 91, and green is 76 * 0.7 *
    /// 0.7, about 37. For Saturation70Dim35, green is 76 * 0.3 * 0.35, about 8.
    /// </summary>
    [Theory]
    [InlineData(ShaderNames.Grey, 76, 76, 76)]
    [InlineData(ShaderNames.Dim70, 178, 0, 0)]
    [InlineData(ShaderNames.Saturation30Dim70, 91, 37, 37)]
    [InlineData(ShaderNames.Saturation70Dim35, 70, 8, 8)]
    public void Colour_shaders_change_a_red_sprite_as_named(string shader, int r, int g, int b)
    {
        using var red = Quads.Solid(Red);
        var quad = Quads.Rect(10, 10, 20, 20);

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(quad, Matrix4x4.Identity, Quads.Textured(red, shader));
        });

        var p = shot.GetPixel(20, 20);
        // Two steps either way leave room for rounding in the shader and in the 8-bit frame.
        Assert.InRange(p.R, r - 2, r + 2);
        Assert.InRange(p.G, g - 2, g + 2);
        Assert.InRange(p.B, b - 2, b + 2);
    }

    [Fact]
    public void Particles_are_cut_to_the_clip_rectangle()
    {
        var quad = Quads.Rect(0, 0, 100, 100, Red);
        var material = new Material(ShaderNames.Particle);
        // The clip rectangle spans x 20 to 60 and y 20 to 40 inside a 100-pixel quad, so (40, 50)
        // is cut by the top limit and (10, 30) by the left one.
        material.SetFloat(ShaderNames.ClipMinX, 20);
        material.SetFloat(ShaderNames.ClipMinY, 20);
        material.SetFloat(ShaderNames.ClipMaxX, 60);
        material.SetFloat(ShaderNames.ClipMaxY, 40);

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(quad, Matrix4x4.Identity, material);
        });

        Assert.Equal(Red, shot.GetPixel(40, 30));
        Assert.Equal(Background, shot.GetPixel(40, 50));
        Assert.Equal(Background, shot.GetPixel(10, 30));
    }

    [Fact]
    public void Emoji_quads_sample_the_emoji_atlas_through_uv1()
    {
        using var glyphs = Quads.Solid(White);
        using var emoji = Quads.Solid(Blue);
        var mesh = Quads.Rect(10, 10, 20, 20, Red);
        // With 1 in z, the first two values are the place to sample in the emoji atlas, here its
        // middle. The second quad gets no such values and so draws from the glyph texture.
        mesh.Uv1.AddRange(Enumerable.Repeat(new Vector4(0.5f, 0.5f, 1f, 0f), 4));
        var text = Quads.Rect(40, 10, 20, 20, Red);
        var material = Quads.Textured(glyphs, ShaderNames.Emoji);
        material.SetTexture(ShaderNames.EmojiTexture, emoji);

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(mesh, Matrix4x4.Identity, material);
            c.Device.DrawMesh(text, Matrix4x4.Identity, material);
        });

        // Both quads have red vertices. The emoji keeps its own blue, where a red tint would turn
        // it black, while the white glyph takes the red.
        Assert.Equal(Blue, shot.GetPixel(20, 20));
        Assert.Equal(Red, shot.GetPixel(50, 20));
    }

    [Fact]
    public void Outline_shader_rings_the_shape_as_wide_as_the_uv_reaches_past_the_picture()
    {
        // A texture whose middle is opaque and border transparent; the outline shows in the border.
        using var shape = new Texture2D(16, 16) { FilterMode = FilterMode.Point };
        for (var y = 4; y < 12; y++)
        {
            for (var x = 4; x < 12; x++)
            {
                shape.SetPixel(x, y, White);
            }
        }

        shape.Apply();

        // The quad reaches 2 texels past the picture (uv -0.125 .. 1.125), which is the outline's width.
        var mesh = Quads.Rect(0, 0, 160, 160);
        for (var i = 0; i < 4; i++)
        {
            // Scales and shifts the coordinates: 0 becomes -0.125 and 1 becomes 1.25 - 0.125 =
            // 1.125. The 160-pixel quad now spans 20 texels, so a texel is 8 pixels wide.
            mesh.Uv0[i] = (mesh.Uv0[i] * 1.25f) - new Vector4(0.125f, 0.125f, 0, 0);
        }

        // The outline shader takes its settings per vertex, so each channel needs four entries,
        // one per corner. Quad and picture are both white, so the red of the ring has to come from
        // these channels.
        mesh.Uv1.AddRange(Enumerable.Repeat(Vector4.Zero, 4));
        mesh.Uv2.AddRange(Enumerable.Repeat(new Vector4(1, 1, 0, 0), 4));
        mesh.Uv3.AddRange(Enumerable.Repeat(new Vector4(1, 0, 0, 0), 4));
        mesh.Normals.AddRange(Enumerable.Repeat(new Vector3(0, 0, 2), 4));
        mesh.Tangents.AddRange(Enumerable.Repeat(new Vector4(0, 0, 0, 1), 4));

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(mesh, Matrix4x4.Identity, Quads.Textured(shape, ShaderNames.Outline));
        });

        // The opaque middle, texels 4 to 12, lands on pixels 48 to 112. A ring of 2 texels adds 16
        // pixels, from 32 to 128, so x 40 is in the ring while x 5 and y 150 are past it.
        Assert.Equal(White, shot.GetPixel(80, 80));
        Assert.Equal(Red, shot.GetPixel(40, 80));
        Assert.Equal(Background, shot.GetPixel(5, 80));
        Assert.Equal(Background, shot.GetPixel(80, 150));
    }

    [Theory]
    [InlineData(RenderTextureFormat.RgbaHalf)]
    [InlineData(RenderTextureFormat.R11G11B10Float)]
    public void Float_targets_work_or_report_their_fallback(RenderTextureFormat format)
    {
        using var target = new RenderTexture(8, 8, format);
        Texture2D? read = null;
        // The frame itself is not looked at, so the shot is disposed at once; the result is what
        // was read back from the target.
        window.Render(c =>
        {
            c.Device.SetTarget(target);
            c.Device.Clear(new Color(0.5f, 0.25f, 1f, 1f));
            read = c.Device.ReadPixels(new RectInt(0, 0, 8, 8));
            c.Device.SetTarget(null);
        }).Dispose();

        // Either outcome passes, depending on the device, as long as the target reports the format
        // it really has.
        var expected = window.Device.SupportsFormat(format) ? format : RenderTextureFormat.Rgba8;
        Assert.Equal(expected, target.ActualFormat);
        using (read)
        {
            var p = read!.GetPixel(4, 4);
            // 0.5 and 0.25 of 255 are 127.5 and 63.75, so the ranges accept rounding either way in
            // each format.
            Assert.InRange(p.R, 126, 129);
            Assert.InRange(p.G, 63, 65);
            Assert.InRange(p.B, 254, 255);
        }
    }

    [Fact]
    public void Many_quads_of_one_material_go_out_in_one_draw_call_and_a_texture_change_splits_them()
    {
        using var a = Quads.Solid(Red);
        using var b = Quads.Solid(Green);
        var materialA = Quads.Textured(a);
        var materialB = Quads.Textured(b);
        // Lays out 20 quads a row in 10 rows, 8 pixels wide at a spacing of 10. The last one, i =
        // 199, starts at (190, 90), which is why (195, 95) is checked.
        var quads = Enumerable.Range(0, 200).Select(i => Quads.Rect(i % 20 * 10, i / 20 * 10, 8, 8)).ToArray();
        var drawCalls = 0;

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            // Read after the clear and before the first quad, so the difference counts what these
            // quads cost.
            var before = window.Device.DrawCalls;
            foreach (var q in quads)
            {
                c.Device.DrawMesh(q, Matrix4x4.Identity, materialA);
            }

            // The material order is now A, B, A. The last quad cannot join the first batch without
            // changing the drawing order, so three calls are expected.
            c.Device.DrawMesh(quads[0], Matrix4x4.CreateTranslation(0, 150, 0), materialB);
            c.Device.DrawMesh(quads[1], Matrix4x4.CreateTranslation(0, 150, 0), materialA);
            // Quads still waiting in a batch must be sent before the counter is read, or the last
            // run would be missed. Leaving the colour out of the clear keeps the picture for the
            // pixel checks.
            c.Device.SetScissor(null);
            c.Device.Clear(Background, clearColor: false);
            drawCalls = window.Device.DrawCalls - before;
        });

        Assert.Equal(3, drawCalls);
        Assert.Equal(Red, shot.GetPixel(195, 95));
        Assert.Equal(Green, shot.GetPixel(4, 154));
    }

    [Fact]
    public void Unknown_shader_draws_with_the_default_one()
    {
        using var red = Quads.Solid(Red);
        var quad = Quads.Rect(10, 10, 20, 20);

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            // No shader is registered under this name, and drawing must still succeed.
            c.Device.DrawMesh(quad, Matrix4x4.Identity, Quads.Textured(red, "Content/NobodyRegisteredThis"));
        });

        Assert.Equal(Red, shot.GetPixel(20, 20));
    }

    [Fact]
    public void Content_shader_reads_material_properties_as_uniforms_and_recompiles_when_replaced()
    {
        const string name = "Content/Mixer";
        // Each output channel comes from a different kind of property: red from a float, green
        // from a colour, blue from a texture. The integer selects the branch, so if it did not
        // arrive the pixel would be black.
        const string fragment = """
            #version 330
            in vec2 fragUv;
            uniform float _Amount;
            uniform vec4 _Tint;
            uniform int _Mode;
            uniform sampler2D _Second;
            out vec4 finalColor;
            void main() { finalColor = _Mode == 2 ? vec4(_Amount, _Tint.g, texture(_Second, fragUv).b, 1.0) : vec4(0.0, 0.0, 0.0, 1.0); }
            """;
        Shader.Register(new ShaderSource(name, [new ShaderPass(null, fragment, BlendMode.Opaque)]));
        using var blue = Quads.Solid(Blue);
        var material = new Material(name);
        material.SetFloat("_Amount", 1f);
        material.SetColor("_Tint", new Color(0f, 0.5f, 0f, 0f));
        material.SetInt("_Mode", 2);
        material.SetTexture("_Second", blue);
        var quad = Quads.Rect(10, 10, 20, 20);
        // Used for both renders with the same material object, so just the registered source
        // differs between them.
        void Draw(RenderContext c)
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(quad, Matrix4x4.Identity, material);
        }

        using (var shot = window.Render(Draw))
        {
            var p = shot.GetPixel(20, 20);
            Assert.Equal((255, 255), (p.R, p.B));
            Assert.InRange(p.G, 126, 129);
        }

        // Registers under the same name again. The new program uses no properties and returns
        // plain green, so a program kept from the first render would show up as the old mixed
        // colour.
        Shader.Register(new ShaderSource(name, [new ShaderPass(null, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.0, 1.0, 0.0, 1.0); }")]));
        using (var shot = window.Render(Draw))
        {
            Assert.Equal(Green, shot.GetPixel(20, 20));
        }
    }

    [Fact]
    public void Mesh_larger_than_one_batch_is_drawn_whole()
    {
        // 50,000 vertices: more than the device's vertex buffer holds at once.
        var mesh = new Mesh();
        // Fills 125 columns and 100 rows of 2-pixel squares, 250x200 pixels in all. The last
        // square, i = 12499, is at column 124 and row 99; it is green, so the pixel at (249, 199)
        // shows whether the end of the mesh was drawn.
        for (var i = 0; i < 12500; i++)
        {
            var x = i % 125;
            var y = i / 125;
            mesh.AddQuad(new Vector3(x * 2, y * 2, 0), new Vector3(x * 2 + 2, y * 2, 0), new Vector3(x * 2 + 2, y * 2 + 2, 0), new Vector3(x * 2, y * 2 + 2, 0),
                i == 12499 ? Green : Red, Vector2.Zero, Vector2.UnitX, Vector2.One, new Vector2(0, 1));
        }

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(mesh, Matrix4x4.Identity, new Material(ShaderNames.UI));
        });

        Assert.Equal(Red, shot.GetPixel(1, 1));
        Assert.Equal(Red, shot.GetPixel(125, 100));
        Assert.Equal(Green, shot.GetPixel(249, 199));
        Assert.Equal(Background, shot.GetPixel(251, 100));
    }
}
