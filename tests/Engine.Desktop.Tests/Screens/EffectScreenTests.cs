/*
 * Renders small scenes through a window that outlives each test and judges them by the pixels of a
 * screenshot. Every scene hangs under one root object, so a finally block can destroy it whole,
 * even after a failed assertion, and then run a frame before the next test. Panel and Sparks build
 * the scene parts; Sparks only configures its system, so a test calls Simulate before it renders.
 * Count and Near reduce a screenshot to the number of pixels close to a colour, with loose limits
 * where random placement leaves gaps.
 */
using System.Numerics;
using Engine.Lines;
using Engine.Maths;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests.Screens;

/// <summary>
/// Effects through the real window: particles between two screen-space panels, particles clipped
/// by a sprite mask inside and outside, and lines and trails with their caps. Checked pixel by pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectScreenTests(WindowFixture window)
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;
    private static readonly Color32 Grey = new(90, 90, 90, 255);
    private static readonly Color32 Blue = new(30, 60, 200, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    [Fact]
    public void Particles_inside_a_panel_draw_over_it_and_under_the_panel_opened_above()
    {
        var root = new SceneObject("panels");
        try
        {
            var lower = Panel(root, "lower", 100, Grey, new Rect(0, 0, Width, Height));
            var sparks = Sparks(lower.Transform, "sparks", Red);
            // Order 102 lies between the panels' 100 and 110, so the particles must cover the
            // first and be hidden by the second.
            sparks.SceneObject.GetComponent<ParticleSystemRenderer>()!.SortingOrder = 102;
            Panel(root, "upper", 110, Blue, new Rect(Width / 2, 0, Width / 2, Height));
            // Any step past time zero fires the burst; 0.1 is far below the lifetime of 100, so no
            // particle has died when the shot is taken.
            sparks.Simulate(0.1f);
            using var shot = window.Render(_ => { });
            Screenshot.Save(shot, "effects-between-panels");

            var left = Count(shot, new RectInt(0, 0, Width / 2, Height), Red);
            var right = Count(shot, new RectInt(Width / 2, 0, Width / 2, Height), Red);
            // The limit is 30% of the open half: in a 320x240 window, 11520 of 38400 pixels.
            // Random positions leave gaps, so full coverage is not expected.
            Assert.True(left > Width * Height / 2 * 0.3f, $"the particles cover the lower panel: {left} red pixels in its open half");
            Assert.Equal(0, right);
            // The upper panel has no gaps, so each of its pixels must be blue; this also catches a
            // particle blended faintly enough to escape the red count.
            Assert.Equal(Width / 2 * Height, Count(shot, new RectInt(Width / 2, 0, Width / 2, Height), Blue));

            // Sorted below the lower panel they vanish under it.
            sparks.SceneObject.GetComponent<ParticleSystemRenderer>()!.SortingOrder = 99;
            // The system is not simulated again: the same particles are drawn, and only their
            // sorting order differs from the first shot.
            using var under = window.Render(_ => { });
            Assert.Equal(0, Count(under, new RectInt(0, 0, Width, Height), Red));
        }
        finally
        {
            EngineObject.Destroy(root);
            window.Platform.RunFrames(1);
        }
    }

    [Fact]
    public void A_sprite_mask_shows_one_effect_inside_its_shape_and_another_outside()
    {
        var root = new SceneObject("masked");
        try
        {
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.Transform.Parent = root.Transform;
            camera.Transform.Position = new Vector3(0, 0, -10);
            // The orthographic size is half the view's height, so one world unit covers one pixel
            // and the world origin falls on the window's centre.
            camera.OrthographicSize = Height / 2f;
            camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);

            // A disc 120 pixels across in the middle of the window.
            var mask = new SceneObject("window").AddComponent<SpriteMask>();
            mask.Transform.Parent = root.Transform;
            mask.Sprite = new Sprite(Shapes.Disc(60), new Rect(0, 0, 60, 60), new Vector2(0.5f, 0.5f), Vector4.Zero, 1f);
            mask.Transform.LocalScale = new Vector3(2f, 2f, 1f);

            var inside = Sparks(root.Transform, "inside", Red);
            inside.SceneObject.GetComponent<ParticleSystemRenderer>()!.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            // Both effects fill the same box around the same origin, so the mask alone has to keep
            // the colours apart.
            var outside = Sparks(root.Transform, "outside", Green);
            var outer = outside.SceneObject.GetComponent<ParticleSystemRenderer>()!;
            outer.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            outer.SortingOrder = 1;
            inside.Simulate(0.1f);
            outside.Simulate(0.1f);
            using var shot = window.Render(_ => { });
            Screenshot.Save(shot, "effects-mask");

            var centre = new Vector2(Width / 2f, Height / 2f);
            var (redInside, redOutside, greenInside, greenOutside) = (0, 0, 0, 0);
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    // Half a pixel is added to measure from the pixel's centre rather than its
                    // corner.
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                    var p = shot.GetPixel(x, y);
                    // The disc's radius is 60 pixels. Pixels between 57 and 63 from the centre
                    // belong to neither side, because the edge of a texture enlarged twice is not
                    // exact to the pixel.
                    if (d < 57f)
                    {
                        redInside += Near(p, Red) ? 1 : 0;
                        greenInside += Near(p, Green) ? 1 : 0;
                    }
                    else if (d > 63f)
                    {
                        redOutside += Near(p, Red) ? 1 : 0;
                        greenOutside += Near(p, Green) ? 1 : 0;
                    }
                }
            }

            // A disc of radius 57 holds about 10207 pixels, so at least some 8166 must be red; the
            // rest allows for gaps between particles.
            Assert.True(redInside > 0.8f * MathF.PI * 57 * 57, $"red fills the disc: {redInside}");
            // Leaks get no allowance: one red pixel outside or one green pixel inside fails the
            // test.
            Assert.Equal((0, 0), (redOutside, greenInside));
            Assert.True(greenOutside > 0.6f * ((Width * Height) - (MathF.PI * 63 * 63)), $"green fills the rest: {greenOutside}");
        }
        finally
        {
            EngineObject.Destroy(root);
            window.Platform.RunFrames(1);
        }
    }

    [Fact]
    public void A_line_with_round_caps_and_corners_is_drawn_at_its_width()
    {
        var root = new SceneObject("lines");
        try
        {
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.Transform.Parent = root.Transform;
            // With the camera over the window's middle and one unit per pixel, world (0, 0) is the
            // bottom-left corner, so the line's points can be read as pixel coordinates.
            camera.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);
            camera.OrthographicSize = Height / 2f;
            camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
            var line = new SceneObject("zigzag").AddComponent<LineRenderer>();
            line.Transform.Parent = root.Transform;
            line.SetPositions([new(60, 60, 0), new(160, 180, 0), new(260, 60, 0)]);
            // A width of 20 puts 10 pixels on each side of the centre line; the probes below
            // depend on that half width.
            line.WidthMultiplier = 20f;
            line.ColorGradient = Gradient.Between(new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 1f));
            line.NumCornerVertices = 6;
            line.NumCapVertices = 6;
            using var shot = window.Render(_ => { });
            Screenshot.Save(shot, "effects-line");

            // Red at the start, green at the end, nothing a little beyond the band; the round cap reaches past the ends.
            var start = shot.GetPixel(60, 60);
            var end = shot.GetPixel(260, 60);
            Assert.True(start.R > 200 && start.G < 60, $"the start is red: {start}");
            Assert.True(end.G > 200 && end.R < 60, $"the end is green: {end}");
            // Pixel (53, 60) is 7 from the first point, inside the cap's radius of 10, but about
            // 4.5 behind the line's start along its direction, so a flat end would leave it black.
            Assert.True(shot.GetPixel(60 - 7, 60).R > 150, "the round cap reaches past the first point");
            // This 20x20 square lies between the two legs under the corner. Its nearest pixel is
            // about 31 from a centre line, well outside the band, so all 400 must stay black.
            Assert.Equal(20 * 20, Count(shot, new RectInt(150, 100, 20, 20), new Color32(0, 0, 0, 255)));
            // The probe is 8 above the corner point, within the half width but past the flat end
            // of either leg, so only the join can cover it. Red and green are summed because the
            // gradient is mixed here.
            var apex = shot.GetPixel(160, 180 + 8);
            Assert.True(apex.R + apex.G > 150, $"the rounded corner covers its outside: {apex}");
        }
        finally
        {
            EngineObject.Destroy(root);
            window.Platform.RunFrames(1);
        }
    }

    private static Canvas Panel(SceneObject root, string name, int order, Color32 colour, Rect area)
    {
        var canvas = new SceneObject(name, rectTransform: true).AddComponent<Canvas>();
        canvas.Transform.Parent = root.Transform;
        canvas.SortingOrder = order;
        var image = new SceneObject(name + " image", rectTransform: true).AddComponent<Image>();
        // The local placement is kept, so the canvas's own position does not shift the image.
        image.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        image.Color = colour;
        var rect = image.RectTransform;
        // With both anchors and the pivot at the canvas's bottom-left corner, the size delta is
        // the full size and the position is the image's own bottom-left corner. The upper panel's
        // area (160, 0, 160, 240) thus lands on the right half of a 320x240 window.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = area.Size;
        rect.AnchoredPosition = new Vector2(area.X, area.Y);
        return canvas;
    }

    /// <summary>Three hundred still particles 30 units wide, spread over a box as big as the window around the parent's origin.</summary>
    private static ParticleSystem Sparks(Transform parent, string name, Color32 colour)
    {
        var so = new SceneObject(name);
        // At the middle of its parent: a screen-space canvas's centre is the window's.
        so.Transform.SetParent(parent, worldPositionStays: false);
        var system = so.AddComponent<ParticleSystem>();
        // A fixed seed repeats the same scatter on every run, which keeps the pixel counts steady.
        system.RandomSeed = 99;
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = new ParticleCurve(100f);
        system.Main.StartSpeed = new ParticleCurve(0f);
        system.Main.StartSize = new ParticleCurve(30f);
        system.Main.StartColor = new ParticleGradient(colour);
        // With no continuous emission, the single burst at time zero supplies all the particles,
        // however long the simulation runs.
        system.Emission.RateOverTime = new ParticleCurve(0f);
        system.Emission.Bursts.Add(new ParticleBurst(0f, 300f));
        system.Shape.Type = ParticleShapeType.Box;
        system.Shape.BoxSize = new Vector3(Width, Height, 0f);
        // The tests fetch this renderer without a null check to set its order or mask interaction,
        // so it must exist before the system is returned.
        so.AddComponent<ParticleSystemRenderer>();
        return system;
    }

    /// <summary>
    /// The far edges are exclusive: an area at x 160 with width 160 visits columns 160 to 319, so
    /// adjoining halves share no pixel.
    /// </summary>
    private static int Count(Texture2D shot, RectInt area, Color32 colour)
    {
        var count = 0;
        for (var y = area.Y; y < area.YMax; y++)
        {
            for (var x = area.X; x < area.XMax; x++)
            {
                count += Near(shot.GetPixel(x, y), colour) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>
    /// The channel differences are added together and alpha is ignored. (248, 5, 0) differs from
    /// red by 7 + 5 = 12 and still matches; one step more does not.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 12;
}
