/*
 * Checks the bundled font from two sides: sample characters must rasterize to visible pixels, and
 * the characters found in the client's content and source files must have glyphs. The second test
 * scans whole files, comments included, rather than only the strings that reach the screen, so a
 * character in a code comment also counts as shown.
 */
using System.Globalization;
using System.Text;
using Engine.Text;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The one font the client ships: read by the engine's font reader, and holding every character the client shows.</summary>
public sealed class BundledFontTests
{
    // Where the texts of the game, the boot panel, the SDK dialogs and the local services live.
    private static readonly (string Folder, string[] Extensions)[] ShownTexts =
    [
        ("content", [".lua", ".json", ".tsv", ".txt"]),
        ("src", [".cs", ".json"]),
    ];

    [Theory]
    [InlineData("A", "Latin")]
    [InlineData("é", "Latin-1")]
    [InlineData("啊", "GB2312 level 1, first character")]
    [InlineData("座", "GB2312 level 1, last character")]
    [InlineData("，", "full-width punctuation")]
    [InlineData("「", "CJK punctuation")]
    [InlineData("…", "general punctuation")]
    public void Its_outlines_rasterize_with_ink(string character, string kind)
    {
        var font = BundledFont.Load();
        var codePoint = char.ConvertToUtf32(character, 0);

        var glyph = font.GetGlyph(codePoint, 32);

        Assert.True(glyph.Exists && glyph.IsVisible, $"{kind} '{character}' has no glyph");
        Assert.InRange(glyph.Advance, 8, 40);
        // A glyph can exist and still be blank, so the pixels of its rectangle in the atlas are
        // counted, taking those more than half opaque as ink.
        var ink = 0;
        for (var y = glyph.AtlasY; y < glyph.AtlasY + glyph.Height; y++)
        {
            for (var x = glyph.AtlasX; x < glyph.AtlasX + glyph.Width; x++)
            {
                ink += font.Texture.GetPixel(x, y).A > 128 ? 1 : 0;
            }
        }

        Assert.True(ink >= 4, $"{kind} '{character}' drew {ink} inked pixels");
    }

    [Fact]
    public void It_holds_every_character_the_client_shows()
    {
        var font = BundledFont.Load();
        // Sorted by code point, so the failure message lists the gaps in a stable order.
        var missing = new SortedDictionary<int, string>();
        foreach (var (folder, extensions) in ShownTexts)
        {
            foreach (var file in Directory.EnumerateFiles(RepositoryFolder.Combine(folder), "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(RepositoryFolder.Root, file);
                // Build output under bin and obj is skipped at any depth, because copies there
                // would only repeat or outdate the sources.
                if (!extensions.Contains(Path.GetExtension(file)) || relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
                {
                    continue;
                }

                // Runes rather than chars, so a character outside the basic plane is looked up as
                // one code point and not as two surrogate halves.
                foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
                {
                    if (IsDrawn(rune) && !font.HasGlyph(rune.Value))
                    {
                        // TryAdd keeps the first file in which a character was met; later files do
                        // not replace it.
                        missing.TryAdd(rune.Value, relative);
                    }
                }
            }
        }

        Assert.True(
            missing.Count == 0,
            "The bundled font lacks characters the client shows; run python3 tools/SampleGameContent/make_font.py and commit the font:" + Environment.NewLine
            + string.Join(Environment.NewLine, missing.Select(m => $"  U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {m.Value}")));
    }

    /// <summary>
    /// The plain space is tested first because its category, SpaceSeparator, is excluded below. So
    /// ' ' needs a glyph, while a tab, a line break or the ideographic space U+3000 does not.
    /// </summary>
    private static bool IsDrawn(Rune rune) => rune.Value == ' ' || Rune.GetUnicodeCategory(rune) is not (
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
}
