using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Engine.Desktop.Tests.Screens;

/// <summary>
/// One frame of a whole scene through the real window: world cameras (one into a render target
/// through the blur), a mesh, and an overlay canvas with a sprite, a sliced image, the render
/// target and mixed Chinese and Latin text.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneScreenTests(WindowFixture window)
{
    private const string Mixed = "登录 Login";
    private const int OffscreenLayer = 8;

    private static readonly Color32 Sky = new(0, 0, 80, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Yellow = new(255, 255, 0, 255);
    private static readonly Color32 Magenta = new(255, 0, 255, 255);
    private static readonly Color32 Border = new(255, 128, 0, 255);
    private static readonly Color32 Centre = new(0, 160, 160, 255);

    [Fact]
    public void Scene_with_sprite_sliced_image_text_mesh_render_target_and_blur()
    {
        var root = new SceneObject("scene");
        var latin = Glyphs.LatinFont();
        var latinOnly = Glyphs.LatinFont(systemFallback: false);
        try
        {
            var scene = BuildScene(root, latin, latinOnly);
            using var shot = window.Render(_ => { });
            Screenshot.Save(shot, "scene");

            AssertSprite(shot);
            AssertSliced(shot);
            AssertMesh(shot);
            AssertBlurredTarget(shot, scene.Target);
            AssertText(shot, scene.WithFallback, scene.WithoutFallback);
        }
        finally
        {
            EngineObject.Destroy(root);
            window.Platform.RunFrames(1);
        }
    }

    private static (Label WithFallback, Label WithoutFallback, RectTransform Target) BuildScene(SceneObject root, Font latin, Font latinOnly)
    {
        var world = new SceneObject("world camera");
        world.Transform.Parent = root.Transform;
        world.Transform.Position = new Vector3(0, 0, -10);
        var camera = world.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.CullingMask = ~(1 << OffscreenLayer);

        // A diamond of two indexed triangles, 24 pixels a unit: centred at frame pixel (64, 36).
        var diamond = Drawable(root, "diamond", new Vector3(-4, -3.5f, 0), 0);
        diamond.Material = new Material(ShaderNames.Sprite);
        diamond.Mesh.Positions.AddRange([new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(-1, 0, 0)]);
        diamond.Mesh.Colors.AddRange(Enumerable.Repeat(Yellow, 4));
        diamond.Mesh.Indices.AddRange([0, 1, 2, 2, 3, 0]);

        // An off-screen camera sees a white right half on black, blurred into a 64x64 target.
        var target = new RenderTexture(64, 64) { Name = "offscreen" };
        var offscreen = new SceneObject("offscreen camera");
        offscreen.Transform.Parent = root.Transform;
        offscreen.Transform.Position = new Vector3(0, 0, -10);
        var offscreenCamera = offscreen.AddComponent<Camera>();
        offscreenCamera.Depth = -1;
        offscreenCamera.OrthographicSize = 1;
        offscreenCamera.BackgroundColor = Black;
        offscreenCamera.CullingMask = 1 << OffscreenLayer;
        offscreenCamera.TargetTexture = target;
        offscreen.AddComponent<BlurImage>();
        var half = Drawable(root, "white half", Vector3.Zero, OffscreenLayer);
        half.Mesh = Rendering.Quads.Rect(0, -1, 1, 2, White);

        var canvas = UIBuilder.Canvas("overlay");
        canvas.Transform.Parent = root.Transform;
        var ui = canvas.Transform;

        // The sprite is the bottom-left quarter of an atlas whose other quarters are magenta.
        var atlas = new Texture2D(4, 4) { FilterMode = FilterMode.Point, Name = "atlas" };
        atlas.Fill(Magenta);
        atlas.SetPixel(0, 0, Red);
        atlas.SetPixel(1, 0, Green);
        atlas.SetPixel(0, 1, Blue);
        atlas.SetPixel(1, 1, White);
        atlas.Apply();
        UIBuilder.Add<Image>("sprite", ui, 10, 180, 50, 50).Sprite = new Sprite(atlas, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), Vector4.Zero, 100f);

        // A 24-pixel picture with an 8-pixel border, sliced over 140x50.
        var framed = new Texture2D(24, 24) { FilterMode = FilterMode.Point, Name = "framed" };
        for (var y = 0; y < 24; y++)
        {
            for (var x = 0; x < 24; x++)
            {
                framed.SetPixel(x, y, x is < 8 or >= 16 || y is < 8 or >= 16 ? Border : Centre);
            }
        }

        framed.Apply();
        var sliced = UIBuilder.Add<Image>("sliced", ui, 80, 180, 140, 50);
        sliced.Sprite = new Sprite(framed, new Rect(0, 0, 24, 24), new Vector2(0.5f, 0.5f), new Vector4(8, 8, 8, 8), 100f);
        sliced.Type = ImageType.Sliced;

        var withFallback = Text(ui, "text", 130, latin);
        var withoutFallback = Text(ui, "text without fallback", 90, latinOnly);

        var shown = UIBuilder.Add<RawImage>("render target", ui, 230, 5, 80, 80);
        shown.Texture = target;
        return (withFallback, withoutFallback, shown.RectTransform);
    }

    private static Label Text(Transform parent, string name, float y, Font font)
    {
        var label = UIBuilder.Add<Label>(name, parent, 10, y, 300, 40);
        label.Font = font;
        label.FontSize = 28;
        label.Color = White;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Text = Mixed;
        return label;
    }

    private static MeshDrawable Drawable(SceneObject root, string name, Vector3 position, int layer)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Parent = root.Transform;
        so.Transform.Position = position;
        var drawable = so.AddComponent<MeshDrawable>();
        drawable.Layer = layer;
        return drawable;
    }

    private static void AssertSprite(Texture2D shot)
    {
        // Upright, only the sprite's part of the atlas: red bottom-left, white top-right, no magenta.
        Assert.Equal(Red, shot.GetPixel(20, 190));
        Assert.Equal(Green, shot.GetPixel(50, 190));
        Assert.Equal(Blue, shot.GetPixel(20, 220));
        Assert.Equal(White, shot.GetPixel(50, 220));
        for (var x = 10; x < 60; x += 7)
        {
            Assert.NotEqual(Magenta, shot.GetPixel(x, 229));
            Assert.NotEqual(Magenta, shot.GetPixel(59, 180 + x - 10));
        }
    }

    private static void AssertSliced(Texture2D shot)
    {
        // Corners and edges keep the 8-pixel border; the centre stretches over the rest.
        foreach (var (x, y) in new[] { (82, 182), (217, 182), (82, 227), (217, 227), (150, 183), (150, 226), (83, 205), (216, 205) })
        {
            Assert.Equal(Border, shot.GetPixel(x, y));
        }

        foreach (var (x, y) in new[] { (150, 205), (90, 190), (210, 220), (89, 205), (210, 205) })
        {
            Assert.Equal(Centre, shot.GetPixel(x, y));
        }

        Assert.Equal(Sky, shot.GetPixel(78, 205));
        Assert.Equal(Sky, shot.GetPixel(222, 205));
    }

    private static void AssertMesh(Texture2D shot)
    {
        Assert.Equal(Yellow, shot.GetPixel(64, 36));
        Assert.Equal(Yellow, shot.GetPixel(84, 36));
        Assert.Equal(Yellow, shot.GetPixel(64, 16));

        // Corners of its bounding square stay sky: the indices made a diamond, not a square.
        Assert.Equal(Sky, shot.GetPixel(44, 16));
        Assert.Equal(Sky, shot.GetPixel(84, 56));
    }

    private static void AssertBlurredTarget(Texture2D shot, RectTransform shown)
    {
        // The target's black left and white right meet in a ramp instead of a step.
        var left = (int)shown.Position.X;
        var y = (int)shown.Position.Y + 40;
        Assert.True(shot.GetPixel(left + 4, y).R < 16, "far left of the target stays dark");
        Assert.True(shot.GetPixel(left + 76, y).R > 240, "far right of the target stays light");
        var ramp = 0;
        for (var x = left; x < left + 80; x++)
        {
            if (shot.GetPixel(x, y).R is > 24 and < 232)
            {
                ramp++;
            }
        }

        Assert.InRange(ramp, 6, 40);
        Assert.InRange(shot.GetPixel(left + 40, y).R, 90, 170);
    }

    private static void AssertText(Texture2D shot, Label withFallback, Label withoutFallback)
    {
        var glyphs = GlyphBoxes(withFallback);
        Assert.Equal(7, glyphs.Count);
        var chinese = glyphs.Where(g => Glyphs.IsChinese(g.CodePoint)).Select(g => g.Box).ToList();
        var latinLetters = glyphs.Where(g => g.CodePoint < 0x80).Select(g => g.Box).ToList();
        Assert.Equal(2, chinese.Count);

        // Chinese glyphs carry ink, each its own shape; the Latin ones do too; the space beside is blank.
        foreach (var box in chinese)
        {
            Assert.InRange(Screenshot.Ink(shot, box, Sky), 0.15f, 0.9f);
        }

        Assert.NotEqual(Screenshot.InkPattern(shot, chinese[0], Sky), Screenshot.InkPattern(shot, chinese[1], Sky));
        Assert.All(latinLetters, box => Assert.True(Screenshot.Ink(shot, box, Sky) > 0.1f));
        var right = glyphs.Max(g => g.Box.X + g.Box.Width);
        Assert.Equal(0f, Screenshot.Ink(shot, new RectInt(right + 4, chinese[0].Y, 40, chinese[0].Height), Sky));

        // Without the system fallback the same string draws only its Latin letters: nothing where the Chinese would be.
        var plain = GlyphBoxes(withoutFallback);
        Assert.Equal("Login", string.Concat(plain.Select(g => (char)g.CodePoint)));
        var firstLatin = plain.Min(g => g.Box.X);
        var top = plain.Max(g => g.Box.Y + g.Box.Height);
        var bottom = plain.Min(g => g.Box.Y);
        Assert.Equal(0f, Screenshot.Ink(shot, new RectInt(10, bottom, firstLatin - 12, top - bottom), Sky));
    }

    private static List<(int CodePoint, RectInt Box)> GlyphBoxes(Label label) =>
        Glyphs.Boxes(label, local => { var p = Vector3.Transform(new Vector3(local, 0), label.Transform.LocalToWorld); return new Vector2(p.X, p.Y); });
}
