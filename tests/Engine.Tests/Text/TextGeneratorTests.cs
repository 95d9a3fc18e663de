/*
 * Checks text layout from the outside: a test fills in settings, calls Populate, and then reads
 * the lines, characters and quads that the generator keeps from that call. Sizes that depend on
 * the installed font are measured first, through preferred widths or line metrics, and the rect is
 * built from them, so no glyph size is hard-coded. Tests that change a font's fallbacks or study
 * its atlas load a font of their own instead of using the shared one. The system font locator is
 * static state, so it is cleared after a test.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class TextGeneratorTests : IDisposable
{
    /// <summary>
    /// Shared because the tests using it change nothing but their settings. A test that sets
    /// fallbacks on a font needs its own instance, or the change would reach other tests.
    /// </summary>
    private static readonly Lazy<Font> SharedLatin = new(() => Font.FromFile(TestFonts.Latin));
    private readonly TextGenerator _generator = new();

    /// <summary>
    /// The locator is static and would otherwise outlive the test that set it, changing which
    /// characters later tests can draw.
    /// </summary>
    public void Dispose() => SystemFonts.Locator = null;

    /// <summary>
    /// With the pivot at zero the rect runs from 0 to width and from 0 to height with y pointing
    /// up, so an upper-left text starts at x = 0 with its top at the height. The alignment test's
    /// formulas rely on this.
    /// </summary>
    private static TextGenerationSettings Settings(float width = 500, float height = 200, int size = 20) => new()
    {
        Font = SharedLatin.Value,
        FontSize = size,
        Extents = new Vector2(width, height),
        Pivot = Vector2.Zero,
        Color = Color.White,
    };

    /// <summary>
    /// Cuts the character list by the start and count of a line. Characters that draw nothing are
    /// included, so a space at a wrap shows up at the end of its line.
    /// </summary>
    private List<string> LineTexts() =>
        _generator.Lines.Select(l => string.Concat(_generator.Characters.Skip(l.StartCharacter).Take(l.CharacterCount).Select(c => char.ConvertFromUtf32(c.CodePoint)))).ToList();

    [Fact]
    public void ColourTagsColourTheirCharactersAndAreNotDrawn()
    {
        // Known tags vanish from the characters, while the unknown <foo> stays as literal text.
        // That leaves the letters a to e plus the five characters of <foo>, ten quads in all.
        _generator.Populate("<color=#FF0000>ab</color>c<b>d</b><size=30>e</size><foo>", Settings());

        Assert.Equal("abcde<foo>", string.Concat(_generator.Characters.Select(c => (char)c.CodePoint)));
        var quads = _generator.Quads;
        Assert.Equal(10, quads.Count);
        Assert.Equal(new Color32(255, 0, 0, 255), quads[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), quads[1].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), quads[2].Color);

        // Bigger text is taller; bold is wider than the same letter plain.
        var plainD = Font.FromFile(TestFonts.Latin).GetGlyph('d', 20);
        Assert.True(quads[3].TopRight.X - quads[3].TopLeft.X > plainD.Width);
        Assert.True(quads[4].TopLeft.Y - quads[4].BottomLeft.Y > quads[2].TopLeft.Y - quads[2].BottomLeft.Y);
    }

    [Fact]
    public void GlyphQuadsRunFromTopLeftClockwise()
    {
        _generator.Populate("H", Settings());
        var q = Assert.Single(_generator.Quads);
        Assert.True(q.TopLeft.Y > q.BottomLeft.Y);
        Assert.Equal(q.TopLeft.Y, q.TopRight.Y);
        Assert.True(q.TopRight.X > q.TopLeft.X);
        Assert.Equal(q.TopRight.X, q.BottomRight.X);
        Assert.Equal(q.BottomLeft.Y, q.BottomRight.Y);
    }

    [Theory]
    [InlineData(' ', new[] { "xx aaa ", "bbb" })]
    [InlineData('\u00A0', new[] { "xx ", "aaa\u00A0bbb" })]
    public void WrappingBreaksAtSpacesButNeverAtANoBreakSpace(char separator, string[] lines)
    {
        // Leaves room for the first b but not for all three, so the last word has to wrap. With a
        // plain space the break falls right before it; with a no-break space the nearest earlier
        // break is after "xx", and both joined words move down together.
        var width = _generator.GetPreferredWidth("xx aaa b", Settings()) + 1;
        _generator.Populate($"xx aaa{separator}bbb", Settings(width));
        Assert.Equal(lines, LineTexts());
    }

    [Fact]
    public void OverflowingLinesRunPastTheWidth()
    {
        var settings = Settings(30);
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        _generator.Populate("one two three", settings);
        var line = Assert.Single(_generator.Lines);
        Assert.True(line.Width > 30);
    }

    [Fact]
    public void ItalicSlantsGlyphsWithoutMovingTheirBaseline()
    {
        _generator.Populate("I<i>I</i>", Settings());
        var (upright, slanted) = (_generator.Quads[0], _generator.Quads[1]);
        Assert.Equal(upright.BottomLeft.X, upright.TopLeft.X);
        // Top and bottom are compared within one glyph, since the second letter stands further
        // right than the first anyway.
        Assert.True(slanted.TopLeft.X > slanted.BottomLeft.X);
        Assert.Equal(upright.TopLeft.Y, slanted.TopLeft.Y);
    }

    [Fact]
    public void ChineseComesFromTheSystemFallbackAndBreaksBetweenCharacters()
    {
        var font = Font.FromFile(TestFonts.Latin);
        Assert.False(font.HasGlyph('中'));
        var cjk = TestFonts.Cjk;
        // Ignores what it is asked for and answers with the CJK font's path, so the outcome
        // doesn't depend on the fallback fonts the machine has set up.
        SystemFonts.Locator = _ => cjk;
        var settings = Settings();
        settings.Font = font;

        // Wide enough for the first two ideographs but not for a third. The text has no spaces, so
        // the line can break only between two ideographs.
        var width = _generator.GetPreferredWidth("Hi中文", settings) + 1;
        settings.Extents = new Vector2(width, 200);
        _generator.Populate("Hi中文字体", settings);

        Assert.Equal(6, _generator.Quads.Count);
        Assert.Equal(["Hi中文", "字体"], LineTexts());

        // The fallback's glyphs are rasterized into this font's own atlas.
        var glyph = font.GetGlyph('中', 20);
        Assert.True(glyph.IsVisible);
        var texture = font.Texture;
        var covered = 0;
        for (var y = glyph.AtlasY; y < glyph.AtlasY + glyph.Height; y++)
        {
            for (var x = glyph.AtlasX; x < glyph.AtlasX + glyph.Width; x++)
            {
                covered += texture.GetPixel(x, y).A > 128 ? 1 : 0;
            }
        }

        // A blank or nearly blank box would pass the visibility check, so more than an eighth of
        // its pixels must be well covered. A box of 16 by 16, for example, needs more than 32 such
        // pixels.
        Assert.True(covered > glyph.Width * glyph.Height / 8, $"{covered} covered pixels");
    }

    [Fact]
    public void ContentFallbacksComeBeforeTheSystemAndMissingGlyphsDrawNothing()
    {
        var font = Font.FromFile(TestFonts.Latin);
        // Shuts out the system's fonts, so the missing ideograph can come from the font's own
        // fallback list or from nowhere.
        font.UseSystemFallback = false;
        var settings = Settings();
        settings.Font = font;
        _generator.Populate("a中", settings);
        Assert.Single(_generator.Quads);

        // The same font has just failed to draw this character. Adding a fallback must take effect
        // at once, so a miss remembered from the first call must not stick.
        font.Fallbacks.Add(Font.FromFile(TestFonts.Cjk));
        Assert.True(font.CanDraw('中'));
        Assert.Equal(2, PopulateWith(font));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void AlignmentPlacesTheTextInTheRect(TextAnchor anchor, float column, float row)
    {
        var settings = Settings(400, 200);
        settings.Alignment = anchor;
        _generator.Populate("Wide", settings);

        var line = Assert.Single(_generator.Lines);
        var left = _generator.Characters[0].X;
        Assert.Equal((400 - line.Width) * column, left, 1f);
        var top = line.Top;
        Assert.Equal(200 - (200 - line.Height) * (1 - row), top, 1f);
    }

    [Fact]
    public void VerticalTruncationDropsLinesThatDoNotFit()
    {
        var lineHeight = SharedLatin.Value.GetLineMetrics(20).LineHeight;
        // Two and a half lines: the third would need three full line heights, so it is dropped
        // whole rather than cut through, and Fits reports the loss.
        var settings = Settings(500, lineHeight * 2.5f);
        _generator.Populate("a\nb\nc\nd", settings);
        Assert.Equal(2, _generator.Lines.Count);
        Assert.False(_generator.Fits);

        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        _generator.Populate("a\nb\nc\nd", settings);
        Assert.Equal(4, _generator.Lines.Count);
    }

    [Fact]
    public void LineSpacingScalesTheDistanceBetweenLines()
    {
        var settings = Settings(500, 500);
        _generator.Populate("a\nb", settings);
        var single = _generator.Lines[0].Top - _generator.Lines[1].Top;
        settings.LineSpacing = 2f;
        _generator.Populate("a\nb", settings);
        Assert.Equal(single * 2, _generator.Lines[0].Top - _generator.Lines[1].Top, 0.01f);
        // Spacing stretches the step between lines but not the last line's own height, so two
        // lines at spacing 2 take 2 + 1 = 3 single heights.
        Assert.Equal(single * 2 + single, _generator.GetPreferredHeight("a\nb", settings), 0.01f);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var settings = Settings(200, 60);
        settings.BestFit = true;
        settings.MinSize = 6;
        settings.MaxSize = 60;
        const string text = "a long sentence that has to wrap over several lines";
        _generator.Populate(text, settings);
        var chosen = _generator.FontSizeUsed;
        // Strictly between the limits of 6 and 60, so the size comes from the search and not from
        // either bound.
        Assert.InRange(chosen, 7, 59);
        Assert.True(_generator.Fits);

        // One size up, laid out without best fit, must be too tall for the rect; this shows that
        // the chosen size is the largest one and not merely one that fits.
        var bigger = Settings(200, 60, chosen + 1);
        Assert.True(new TextGenerator().GetPreferredHeight(text, bigger) > 60);
    }

    [Fact]
    public void PreferredWidthIsTheWidestUnwrappedLine()
    {
        // The tiny rect would wrap these texts if it counted, so equal results show that the
        // extents are ignored for the preferred width.
        var settings = Settings(10, 10);
        var a = _generator.GetPreferredWidth("abc", settings);
        var b = _generator.GetPreferredWidth("abcabc", settings);
        Assert.True(a > 0);
        Assert.Equal(2 * a, b, 1f);
        Assert.Equal(b, _generator.GetPreferredWidth("abc\nabcabc", settings), 0.01f);
    }

    [Fact]
    public void TheAtlasGrowsForNewCharactersAndTellsItsTexts()
    {
        var font = Font.FromFile(TestFonts.Cjk);
        var rebuilt = 0;
        font.TextureRebuilt += () => rebuilt++;
        // Enough to outgrow an atlas of 256 by 256: even at a mere 16 by 16 pixels per glyph, 300
        // of them need 76800 pixels against 65536.
        var text = TestFonts.Ideographs(300);
        var settings = Settings(2000, 2000, 32);
        settings.Font = font;
        _generator.Populate(text, settings);

        Assert.True(font.Texture.Width * font.Texture.Height > 256 * 256);
        Assert.True(rebuilt > 0);
        Assert.Equal(300, _generator.Quads.Count);
        var last = font.GetGlyph(char.ConvertToUtf32(text, text.Length - 1), 32);
        // Texture coordinates are fractions of the atlas size, so growth makes older ones wrong.
        // The quad must match the glyph's place in the texture as it is after the last growth.
        Assert.Equal(new Vector2((float)last.AtlasX / font.Texture.Width, (float)last.AtlasY / font.Texture.Height), _generator.Quads[^1].UvMin);
    }

    /// <summary>
    /// Lays out the same two-character text with new settings and returns the quad count: 2 when
    /// both characters have a glyph, 1 when the ideograph is missing.
    /// </summary>
    private int PopulateWith(Font font)
    {
        var settings = Settings();
        settings.Font = font;
        _generator.Populate("a中", settings);
        return _generator.Quads.Count;
    }
}
