/*
 * Draws the widget effects in one real window, saves the picture and checks chosen pixels and a
 * few mesh and hit-test results. The constructor opens the display, the runtime and the window in
 * that order, and Dispose closes them in reverse. The single test places its widgets in two rows
 * with Add, Text and Caption, runs four frames, captures the window and then measures it with the
 * ink helpers. Positions are canvas units from the lower left corner and are used directly as
 * pixel coordinates, so moving a widget means moving its checks too.
 */
using System.Numerics;
using Engine;
using Engine.Content.Assets;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>
/// Every widget effect side by side in a real window on a virtual display, on the sample game's
/// art, checked by its pixels; the capture is docs/screenshots/widgets-effects.png.
/// </summary>
public sealed class EffectsScreenshotTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 560;
    /// <summary>
    /// The measuring helpers treat a pixel as ink when it differs enough from this colour, so
    /// widgets need colours well away from it.
    /// </summary>
    private static readonly Color Backdrop = new(0.09f, 0.11f, 0.2f, 1f);

    /// <summary>
    /// The display comes first, as a field initialiser, because the window opened in the
    /// constructor needs one to exist.
    /// </summary>
    private readonly VirtualDisplay _display = VirtualDisplay.Ensure();
    /// <summary>
    /// This and the window are nullable because Dispose also runs from the constructor's catch,
    /// when either may not have been created.
    /// </summary>
    private readonly Runtime? _runtime;
    private readonly DesktopPlatform? _window;
    private readonly Canvas _canvas = null!;
    private readonly Font _font = BundledFont.Load();

    public EffectsScreenshotTests()
    {
        try
        {
            // A new folder for each run keeps stored data of earlier or parallel runs out of the
            // picture.
            _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "widget-shots", Guid.NewGuid().ToString("N")) });
            _window = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Widgets", Width = Width, Height = Height, LimitFrameRate = false, Audio = false });
            new SceneObject("camera").AddComponent<Camera>().BackgroundColor = Backdrop;
            _canvas = new SceneObject("canvas", rectTransform: true).AddComponent<Canvas>();
            // The emoji table is static, so what another test loaded is dropped before this one is
            // set; Dispose drops it again for the tests that follow.
            WidgetCanvas.ForgetEmoji();
            GameNimboProxy.emojiTxt = new TextAsset("emoji", File.ReadAllBytes(RepositoryFolder.Combine("content", "game", "text", "emoji.tsv")));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        WidgetCanvas.ForgetEmoji();
        _window?.Dispose();
        _runtime?.Dispose();
        _display.Dispose();
    }

    [Fact]
    public void Every_effect_draws_as_it_shapes_its_mesh()
    {
        // Plain white leaves the vertex colours as they are, so the pixel checks can compare with
        // the colours set here.
        var white = new Sprite(UIMaterials.WhiteTexture);
        var emoji = Art("emoji.png");
        // The emoji atlas is read as a grid of three by three cells, and this is the side of one.
        var third = emoji.Width / 3f;

        // Top row: colour and text effects.
        var bar = Add<Image>("gradient image", 40, 330, 180, 150);
        bar.Sprite = white;
        var gradient = bar.SceneObject.AddComponent<GradientUI>();
        // With isVertical false the colours run from bottom to top: the checks below read red,
        // gold and blue at one x and rising y.
        gradient.isVertical = false;
        gradient.gradientColor = Keys((new Color(0.9f, 0.2f, 0.25f, 1), 0f), (new Color(1f, 0.8f, 0.2f, 1), 0.5f), (new Color(0.25f, 0.4f, 0.95f, 1), 1f));
        Caption("GradientUI", bar);

        var golden = Text("gradient text", 260, 425, 300, 75, "渐变 Gold", 44);
        var textGradient = golden.SceneObject.AddComponent<GradientUI>();
        textGradient.gradientColor = Keys((new Color(1f, 0.97f, 0.85f, 1), 0f), (new Color(1f, 0.55f, 0.1f, 1), 1f));
        var spaced = Text("spaced", 260, 375, 300, 45, "SPACING 间距", 30);
        spaced.SceneObject.AddComponent<TextSpacing>()._textSpacing = 6;
        // Same text, size and box as the spaced line but without TextSpacing, which makes it the
        // measure for the width check below.
        var tight = Text("tight", 260, 325, 300, 45, "SPACING 间距", 30);
        Caption("GradientUI, TextSpacing", tight);

        var outlined = Text("outlined", 600, 380, 260, 80, "描边 Outline", 40);
        var outline = outlined.SceneObject.AddComponent<OutlineEx>();
        outline.OutlineColor = new Color(0.85f, 0.15f, 0.2f, 1);
        outline.OutlineWidth = 3;
        Caption("OutlineEx", outlined);

        var web = Add<Image>("web", 920, 320, 180, 180);
        web.Sprite = new Sprite(Art("radar_web.png"));
        // The chart has no size of its own; it is placed at the centre of the web, 920 + 90 and
        // 320 + 90, and reaches out by its radius.
        var radar = Add<Radar>("radar", 1010, 410, 0, 0);
        radar.radius = 87;
        // The number of edges is set before the values, so that each index passed to UpdateValue
        // has a corner to go to.
        radar.SetEdges(6);
        // Index 0 points straight up and the rest follow clockwise, so 0.3 at index 2 is the value
        // toward the lower right that the pixel check uses.
        float[] stats = [0.9f, 0.55f, 0.3f, 0.85f, 0.4f, 0.7f];
        for (var i = 0; i < stats.Length; i++)
        {
            radar.UpdateValue(i, stats[i]);
        }

        radar.Color = new Color(0.9f, 0.38f, 0.3f, 0.8f);
        radar.CenterColor = new Color(1f, 0.75f, 0.65f, 0.9f);
        Caption("Radar", web);

        var gem = Add<RawImage>("gem", 1140, 380, 96, 96);
        gem.Texture = Art("gem_sheet.png");
        // The animation is set up while its object is inactive, so it first starts with its 4 by 2
        // tiles and timing in place.
        gem.SceneObject.SetActive(false);
        var sheet = gem.SceneObject.AddComponent<UIUVAnimation>();
        (sheet.TileX, sheet.TileY, sheet.InervalTime, sheet.IsLoop, sheet.UnscaledTime) = (4, 2, 0.1f, true, true);
        gem.SceneObject.SetActive(true);
        Caption("UIUVAnimation", gem);

        // Bottom row: shapes and the emoji text.
        var tab = Add<ShapeImage>("shaped", 40, 90, 200, 90);
        (tab.Sprite, tab.Color, tab.leftTop, tab.rightDown) = (white, new Color(0.3f, 0.75f, 0.55f, 1), 40, 40);
        Caption("ShapeImage", tab);

        var original = Add<Image>("original", 280, 90, 90, 90);
        // Cuts the crying face out of the atlas, third column and middle row. Its tears lie on one
        // side of the eyes only, so a flip can be seen in the pixels.
        original.Sprite = new Sprite(emoji, new Rect(2 * third, third, third, third), new Vector2(0.5f, 0.5f), Vector4.Zero, 100);
        var mirrored = Add<ImagePro>("mirrored", 380, 90, 90, 90);
        (mirrored.Sprite, mirrored.flipVertical) = (original.Sprite, true);
        Caption("ImagePro", mirrored);

        var stand = Add<UITrapezoid>("stand", 520, 60, 300, 160);
        (stand.perspective, stand.distance) = (40, 30);
        var cards = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            // The cards are children of the trapezoid, with x counted from its left edge, because
            // the effect is checked on the parts below it.
            var card = Add<Image>("card " + i, 10 + (i * 100), 20, 80, 120, stand.Transform);
            (card.Sprite, card.Color) = (white, new Color(0.35f + (i * 0.2f), 0.45f, 0.9f - (i * 0.2f), 1));
            cards.Add(card);
        }

        Caption("UITrapezoid", stand);

        var area = Add<Radar>("triangle", 920, 110, 0, 0);
        area.SetEdges(3);
        for (var i = 0; i < 3; i++)
        {
            area.UpdateValue(i, 1f);
        }

        (area.radius, area.Color, area.CenterColor) = (70, new Color(0.95f, 0.75f, 0.3f, 1), new Color(1, 0.9f, 0.6f, 1));
        var polygon = Add<UIPolygon>("polygon", 850, 40, 140, 140);
        // These are the corners of the triangle drawn by the chart above: centre (70, 70), radius
        // 70, so the lower ones lie 70 * sin 60° = 60.6 to each side and 35 down. On the canvas
        // both shapes share the centre (920, 110).
        polygon.SceneObject.AddComponent<PolygonCollider2D>().Points = [new(70, 140), new(130.6f, 35), new(9.4f, 35)];
        Caption("UIPolygon", polygon);

        var emojiText = Add<EmojiText>("emoji", 1040, 110, 220, 50);
        (emojiText.Font, emojiText.FontSize, emojiText.Alignment, emojiText.Text) = (_font, 30, TextAnchor.MiddleCenter, "hi sprite[heart] sprite[cool]");
        // The text gets a material of its own, since the atlas is set on it and a shared material
        // would pass that texture on to other widgets.
        emojiText.Material = new Material(ShaderNames.Emoji);
        emojiText.Material.SetTexture(ShaderNames.EmojiTexture, emoji);
        Caption("EmojiText", emojiText);

        // Several frames run first so that layout, meshes and the text are settled before the
        // capture.
        var shot = Frames(4);
        // Saved before the first assertion, so the picture is there to look at when a check fails.
        Save(shot, "widgets-effects.png");

        // Gradient: red at the bottom, gold half way, blue at the top.
        Assert.True(Is(shot.GetPixel(130, 335), p => p.R > 200 && p.B < 90), "the gradient starts red");
        // The bar spans y 330 to 480, so 405 is its middle; the other two samples lie 5 pixels
        // inside its ends.
        Assert.True(Is(shot.GetPixel(130, 405), p => p.R > 230 && p.G > 180 && p.B < 80), "the gradient is gold half way");
        Assert.True(Is(shot.GetPixel(130, 475), p => p.B > 200 && p.R < 90), "the gradient ends blue");

        // Letter spacing widens the line; the outline rings white glyphs in red.
        Assert.True(InkWidth(shot, spaced) > InkWidth(shot, tight) + 40, $"spaced {InkWidth(shot, spaced)} against {InkWidth(shot, tight)}");
        // Both colours must be present in number: red alone would mean that the outline covers the
        // glyphs, white alone that there is no outline.
        var ring = FrameFit.Count(shot, Pixels(outlined), p => p.R > 160 && p.G < 90 && p.B < 100);
        var fill = FrameFit.Count(shot, Pixels(outlined), p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(ring > 300 && fill > 300, $"outline {ring} and fill {fill} pixels");
        // Here the first gradient key is at the top, unlike in the bar: blue separates the two
        // colours best, 0.85 in the pale one against 0.1 in the deep one.
        var (pale, deep) = InkThirds(shot, Pixels(golden));
        Assert.True(pale.B > deep.B + 40 && pale.R > 200 && deep.R > 200, $"the gold text is pale above ({pale}) and deep below ({deep})");

        // The radar: its rim colour far out on the strength axis, the web beyond the intellect value.
        Assert.True(Is(shot.GetPixel(1010, 410 + 70), p => p.R > 150 && p.R > p.B + 40), "the chart reaches 80 % up");
        // The point is about 69 pixels from the centre, or 80 % of the radius, while the value on
        // this axis reaches only 0.3 * 87 = 26.
        Assert.False(Is(shot.GetPixel(1010 + 60, 410 - 35), p => p.R > 150 && p.R > p.B + 40), "the chart stays inside 30 % toward the lower right");

        // The shaped tab leans: its top-left corner is cut, its bottom-left is not.
        Assert.True(Is(shot.GetPixel(45, 175), p => Distance(p, Backdrop) < 30), "the shaped image's top-left corner is cut away");
        // Both samples are 5 pixels inside their corners. Only the top left one is cut, by leftTop
        // = 40, so it shows the backdrop while this one shows the fill.
        Assert.True(Is(shot.GetPixel(45, 95), p => p.G > 150 && p.R < 120), "the shaped image fills its bottom-left corner");

        // Mirrored top to bottom (and left to right) the crying face's tears move from below its eyes to above them.
        Assert.True(FrameFit.Count(shot, new RectInt(280, 90, 90, 45), IsTear) > FrameFit.Count(shot, new RectInt(280, 135, 90, 45), IsTear));
        // Each 90-pixel image is split at y 135 into two halves, and the half with more tear
        // pixels must change places between the plain and the flipped one.
        Assert.True(FrameFit.Count(shot, new RectInt(380, 135, 90, 45), IsTear) > FrameFit.Count(shot, new RectInt(380, 90, 90, 45), IsTear));

        // The cards lean inward at their tops.
        var firstCard = Pixels(cards[0]);
        // Compares a row 3 pixels below the card's top with one 3 pixels above its bottom; the
        // upper must be more than 3 pixels narrower, so that a rounded edge does not pass for a
        // lean.
        Assert.True(InkWidthAt(shot, firstCard, firstCard.Y + firstCard.Height - 3) < InkWidthAt(shot, firstCard, firstCard.Y + 3) - 3, "the first card narrows upward");

        // The polygon draws nothing and takes hits inside its triangle only.
        Assert.Equal(0, polygon.Vertices.VertexCount);
        Assert.True(polygon.IsRaycastHit(new Vector2(70, 80)));
        // This point is inside the 140 by 140 rectangle but outside the triangle, so a plain
        // rectangle test would wrongly accept it.
        Assert.False(polygon.IsRaycastHit(new Vector2(10, 130)));

        // The emoji text draws the heart from the atlas; the gem moves on to another frame.
        var heart = emojiText.Vertices.Vertices.Where(v => v.Uv1.Z == 1f).Take(4).Select(v => FrameFit.PixelOf(emojiText.Transform, v.Position)).ToArray();
        // Vertices whose Uv1.Z is 1 belong to emoji, and the first four are the corners of the
        // heart, the first one in the text. Their mean is its centre, wherever the layout put it.
        var centre = heart.Aggregate(Vector2.Add) / 4;
        Assert.True(Is(shot.GetPixel((int)centre.X, (int)centre.Y), p => p.R > 180 && p.G < 110), $"the heart is drawn at {centre}");
        var frame = gem.UvRect;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The sheet runs on real time, so the loop draws frames until the tile changes. At 0.1 s a
        // tile this ends soon; the limit of 3 s keeps a stopped animation from hanging the test.
        while (gem.UvRect == frame && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            _window!.RunFrame();
        }

        Assert.NotEqual(frame, gem.UvRect);
    }

    private static Texture2D Art(string name) => Texture2D.FromImage(File.ReadAllBytes(RepositoryFolder.Combine("content", "game", "art", name)));

    private static Gradient Keys(params (Color Colour, float Time)[] keys)
    {
        var gradient = new Gradient();
        // Each colour's alpha also becomes an alpha key at the same time, so one list of keys
        // describes the whole gradient.
        gradient.SetKeys(keys.Select(k => new GradientColorKey(k.Colour, k.Time)), keys.Select(k => new GradientAlphaKey(k.Colour.A, k.Time)));
        return gradient;
    }

    private static bool IsTear(Color32 p) => p.B > 200 && p.R < 140;

    private static bool Is(Color32 p, Func<Color32, bool> test) => test(p);

    private static int Distance(Color32 a, Color32 b) => FrameFit.Distance(a, b);

    private static RectInt Pixels(Component part) => FrameFit.PixelsOf(part.SceneObject.RectTransform!);

    /// <summary>From the leftmost to the rightmost pixel of a text's box that stands out from the backdrop.</summary>
    private static int InkWidth(Texture2D shot, Component text)
    {
        var box = Pixels(text);
        var (left, right) = (int.MaxValue, int.MinValue);
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // The box is widened by 60 pixels on each side, because the spaced line may run
                // past its own box and would be measured too short.
                if (Distance(shot.GetPixel(x, y), Backdrop) > 120 && x >= box.X - 60 && x < box.X + box.Width + 60)
                {
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
            }
        }

        return right - left;
    }

    /// <summary>The average colours of a text's ink in the top and the bottom third of its height.</summary>
    private static (Color32 Top, Color32 Bottom) InkThirds(Texture2D shot, RectInt box)
    {
        var ink = new List<(int Y, Color32 P)>();
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                // The limit is much higher here than for the width, so the half-blended pixels at
                // glyph edges do not pull the averages toward the backdrop.
                if (Distance(shot.GetPixel(x, y), Backdrop) > 300)
                {
                    ink.Add((y, shot.GetPixel(x, y)));
                }
            }
        }

        // The thirds are taken from the ink's own height, not the box's: ink from 430 to 460 gives
        // a third of 10, so the top starts at 450 and the bottom ends at 440. Without any ink Min
        // throws and the test fails here.
        var low = ink.Min(i => i.Y);
        var high = ink.Max(i => i.Y);
        var third = (high - low) / 3;
        return (Average(ink.Where(i => i.Y >= high - third)), Average(ink.Where(i => i.Y <= low + third)));

        static Color32 Average(IEnumerable<(int Y, Color32 P)> pixels)
        {
            var list = pixels.Select(p => p.P).ToList();
            return new Color32((byte)list.Average(p => p.R), (byte)list.Average(p => p.G), (byte)list.Average(p => p.B), 255);
        }
    }

    /// <summary>
    /// Counts the ink in one row, with 10 pixels of margin on each side. The cards are laid out 20
    /// apart, so a wider margin would start to count the neighbour.
    /// </summary>
    private static int InkWidthAt(Texture2D shot, RectInt area, int y) =>
        Enumerable.Range(area.X - 10, area.Width + 20).Count(x => Distance(shot.GetPixel(x, y), Backdrop) > 60);

    /// <summary>
    /// Places a part by its lower left corner: anchors and pivot are zero, so x and y count from
    /// the parent's lower left corner and the size is the plain width and height. The parent is the
    /// canvas unless another is given.
    /// </summary>
    private T Add<T>(string name, float x, float y, float width, float height, Transform? parent = null)
        where T : Component, new()
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent ?? _canvas.Transform, worldPositionStays: false);
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (rect.SizeDelta, rect.AnchoredPosition) = (new Vector2(width, height), new Vector2(x, y));
        return rect.SceneObject.AddComponent<T>();
    }

    private Label Text(string name, float x, float y, float width, float height, string text, int size)
    {
        var label = Add<Label>(name, x, y, width, height);
        (label.Font, label.FontSize, label.Text, label.Alignment) = (_font, size, text, TextAnchor.MiddleCenter);
        return label;
    }

    /// <summary>A name under a part placed on the canvas by <see cref="Add{T}"/>, below its row.</summary>
    private void Caption(string text, Component under)
    {
        var box = under.SceneObject.RectTransform!;
        var at = box.AnchoredPosition;
        // At least 140 wide, so a long name fits under a narrow part, and centred on it: the
        // 96-wide gem at 1140 gets its caption at 1140 + 48 - 70 = 1118. Parts above y 300 are
        // captioned at 290, the others at 20.
        var width = Math.Max(140, box.SizeDelta.X + 40);
        var label = Add<Label>("caption " + text, at.X + (box.SizeDelta.X / 2) - (width / 2), at.Y > 300 ? 290 : 20, width, 24);
        (label.Font, label.FontSize, label.Text, label.Alignment, label.Color) = (_font, 16, text, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.95f, 1));
    }

    private Texture2D Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _window!.RunFrame();
        }

        return _window!.CaptureWindow();
    }

    private static void Save(Texture2D shot, string name)
    {
        // The picture goes to a screenshots folder under the test's output directory, which is
        // made if needed; one of the same name is overwritten.
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
    }
}
