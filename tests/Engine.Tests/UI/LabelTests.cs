/*
 * Checks how a Label turns text into quads, when it rebuilds them, and how it follows its font,
 * its size fitter and the canvas scale. Each test gets its own UIScene and Font, because xUnit
 * creates the class anew per test and disposes it afterwards. Tests change a property, call Frame
 * to let the UI react, then read Vertices or RebuildCount. Font.Default is the one piece of static
 * state touched here.
 */
using System.Numerics;
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LabelTests : IDisposable
{
    private readonly UIScene _ui = new();
    private readonly Font _font = Font.FromFile(TestFonts.Cjk);

    public void Dispose() => _ui.Dispose();

    private Label NewLabel(string text, float x = 0, float y = 0, float width = 400, float height = 100)
    {
        var label = _ui.Add<Label>("label", x, y, width, height);
        label.Font = _font;
        label.FontSize = 20;
        label.Text = text;
        return label;
    }

    [Fact]
    public void ALabelDrawsOneQuadPerVisibleCharacterAndRebuildsOnlyWhenItsTextChanges()
    {
        // Seven quads are expected: two ideographs plus the five letters of "world". The tags and
        // the space produce none.
        var label = NewLabel("<color=#00FF00>你好</color> world");
        _ui.Frame();
        Assert.Equal(7 * 4, label.Vertices.VertexCount);
        Assert.Equal(new Engine.Maths.Color32(0, 255, 0, 255), label.Vertices.GetVertex(0).Color);
        Assert.Same(_font.Texture, _ui.Device.Draws.Single().Material.MainTexture);

        var builds = label.RebuildCount;
        _ui.Frame(3);
        Assert.Equal(builds, label.RebuildCount);
        // Assigning an equal string must not count as a change, so the rebuild count stays put
        // until the text really differs.
        label.Text = "<color=#00FF00>你好</color> world";
        _ui.Frame();
        Assert.Equal(builds, label.RebuildCount);
        label.Text = "changed";
        _ui.Frame();
        Assert.Equal(builds + 1, label.RebuildCount);
    }

    [Fact]
    public void TextsBuiltBeforeTheAtlasGrewAreRebuiltInTheSameFrame()
    {
        var first = NewLabel("中");
        _ui.Frame();
        var size = _font.Texture.Width * _font.Texture.Height;

        // Three hundred new glyphs force the shared atlas to grow while the first label's own text
        // stays unchanged.
        var second = NewLabel(TestFonts.Ideographs(300), 0, 200, 1200, 500);
        _ui.Frame();
        Assert.True(_font.Texture.Width * _font.Texture.Height > size);

        var glyph = _font.GetGlyph('中', 20);
        // Texture coordinates are fractions of the atlas size, so the first label's old ones would
        // point at the wrong pixels once the atlas grows. Dividing by the new size proves they
        // were recomputed.
        var bottomLeft = first.Vertices.GetVertex(3).Uv0;
        Assert.Equal((float)glyph.AtlasX / _font.Texture.Width, bottomLeft.X, 5);
        Assert.Equal((float)glyph.AtlasY / _font.Texture.Height, bottomLeft.Y, 5);
        Assert.Equal(300 * 4, second.Vertices.VertexCount);
    }

    [Fact]
    public void AFitterSizesALabelToItsPreferredSize()
    {
        var label = NewLabel("short");
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        _ui.Frame();
        var shortWidth = label.RectTransform.Rect.Width;
        Assert.Equal(label.PreferredWidth, shortWidth, 0.01f);
        Assert.Equal(_font.GetLineMetrics(20).LineHeight, label.RectTransform.Rect.Height, 0.01f);

        label.Text = "a much longer text";
        _ui.Frame();
        Assert.True(label.RectTransform.Rect.Width > shortWidth * 2);
    }

    [Fact]
    public void GlyphsAreRasterizedAtTheCanvasScale()
    {
        var label = NewLabel("H");
        _ui.Frame();
        var height1 = Height(label);

        _ui.Canvas.ScaleFactor = 2f;
        _ui.Frame();
        Assert.Equal(height1, Height(label), 0.6f);
        Assert.True(_font.GetGlyph('H', 40).Height > _font.GetGlyph('H', 20).Height);
        // One rebuild for the first frame and one for the scale change, which swaps the 20 pixel
        // glyph for a 40 pixel one while the height in canvas units stays within 0.6.
        Assert.Equal(2, label.RebuildCount);
    }

    [Fact]
    public void LabelsWithoutAFontFollowTheDefaultFont()
    {
        var label = NewLabel("abc");
        label.Font = null;
        var previous = Font.Default;
        try
        {
            Font.Default = null;
            _ui.Frame();
            Assert.Equal(0, label.Vertices.VertexCount);

            Font.Default = _font;
            _ui.Frame();
            Assert.Equal(12, label.Vertices.VertexCount);
        }
        finally
        {
            // The default font is static, so it is put back even when an assertion fails;
            // otherwise it would leak into other tests.
            Font.Default = previous;
        }
    }

    /// <summary>
    /// Spans the lowest to the highest vertex. Max and Min throw on an empty sequence, so the label
    /// must already have quads.
    /// </summary>
    private static float Height(Label label)
    {
        var ys = label.Vertices.Vertices.Select(v => v.Position.Y).ToList();
        return ys.Max() - ys.Min();
    }
}
