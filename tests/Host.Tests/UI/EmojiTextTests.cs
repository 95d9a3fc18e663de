/*
 * Checks how EmojiText swaps sprite[...] tokens for a placeholder character and points that
 * character's quad at a cell of the emoji picture. The index that maps tokens to cells travels
 * through the static GameNimboProxy.emojiTxt, which the constructor fills before a test body runs.
 * A test then creates labels on a WidgetCanvas, steps a frame so that they build their vertices,
 * and reads the second uv channel, where Z = 1 marks an emoji vertex. Tests that need a missing,
 * broken or replaced index assign emojiTxt themselves before that frame.
 */
using System.Numerics;
using System.Text;
using Engine.Content.Assets;
using Engine.Maths;
using Engine.Text;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;

namespace Host.Tests.UI;

public sealed class EmojiTextTests : IDisposable
{
    /// <summary>
    /// The blank line and the one \r\n ending are deliberate input: parsing has to get past both
    /// and still yield four entries.
    /// </summary>
    private const string Index = "name\ttoken\tcell\tx\ty\tsize\nsmile\tsprite[smile]\t0\t0\t0\t0.5\ncool\tsprite[cool]\t1\t0.5\t0\t0.5\n\nstar\tsprite[star]\t2\t0\t0.5\t0.5\r\nheart\tsprite[heart]\t3\t0.5\t0.5\t0.5\n";

    private static readonly Font Font = BundledFont.Load();

    private readonly WidgetCanvas _ui = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this puts the good index back after a
    /// case that replaced the static one.
    /// </summary>
    public EmojiTextTests() => GameNimboProxy.emojiTxt = new TextAsset("emoji", Encoding.UTF8.GetBytes(Index));

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Quads are counted by visible glyph: spaces, tabs, line breaks and rich text tags take none.
    /// In "Hi 䶲 and 䶲" the quads are H, i, 䶲, a, n, d, 䶲, so the emoji are quads 2 and 6.
    /// </summary>
    [Theory]
    [InlineData("sprite[smile]Hi sprite[cool]sprite[heart]", "䶲Hi 䶲䶲", new[] { 0, 3, 4 })]
    [InlineData("Hi sprite[smile] and sprite[star]", "Hi 䶲 and 䶲", new[] { 2, 6 })]
    [InlineData("<color=#ff4040>Ann</color>: <b>hi</b>\tsprite[heart]\nsprite[star]!", "<color=#ff4040>Ann</color>: <b>hi</b>\t䶲\n䶲!", new[] { 6, 7 })]
    public void Each_token_is_laid_out_as_one_placeholder_whose_quad_shows_the_emoji(string text, string laidOut, int[] emojiQuads)
    {
        var label = NewText(text);
        _ui.Frame();

        Assert.Equal(laidOut, label.emojiText);
        var quads = label.Vertices.VertexCount / 4;
        Assert.Equal(emojiQuads, Enumerable.Range(0, quads).Where(q => label.Vertices.GetVertex(q * 4).Uv1.Z == 1f));
        // Ordinary glyphs must leave the whole channel at zero, or they would be taken for emoji.
        Assert.All(label.Vertices.Vertices.Where(v => v.Uv1.Z != 1f), v => Assert.Equal(Vector4.Zero, v.Uv1));
        // Single also demands that text and emoji go out in one draw, whose mesh still carries the
        // marks.
        var drawn = _ui.Device.Draws.Single().Mesh;
        Assert.Equal(emojiQuads.Length * 4, drawn.Uv1.Count(uv => uv.Z == 1f));
    }

    [Fact]
    public void An_emoji_is_a_square_of_its_placeholder_s_width_addressing_its_cell_from_the_bottom_left()
    {
        var label = NewText("a sprite[heart]");
        // A plain Label showing the placeholder itself gives the reference glyph. It stands 300
        // higher, yet positions compare directly because vertices are relative to their own label.
        var plain = NewText<Label>("a 䶲", new Vector2(0, 300));
        _ui.Frame();

        // Placeholder glyph: top-left, top-right, bottom-right, bottom-left.
        var g = Enumerable.Range(4, 4).Select(i => plain.Vertices.GetVertex(i).Position).ToArray();
        var w = g[1].X - g[0].X;
        var h = g[1].Y - g[2].Y;
        // For a placeholder 30 wide the side is 28.5 and the left shift 1.425, so the emoji ends
        // at 29.925, just inside the glyph's width. Vertically it is centred on the glyph.
        var side = 0.95f * w;
        var left = g[0].X + (0.05f * side);
        var bottom = g[3].Y + ((h - side) / 2f);
        // Each uv edge is drawn in by 1/128, so the heart's cell from 0.5 to 1 is addressed from
        // 0.5078125 to 0.9921875.
        var e = 0.5f / 64f;
        (Vector2 Position, Vector2 Uv)[] expected =
        [
            (new(left, bottom), new(0.5f + e, 0.5f + e)),
            (new(left + side, bottom), new(1f - e, 0.5f + e)),
            (new(left + side, bottom + side), new(1f - e, 1f - e)),
            (new(left, bottom + side), new(0.5f + e, 1f - e)),
        ];
        var emoji = Enumerable.Range(4, 4).Select(i => label.Vertices.GetVertex(i)).ToArray();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].Position.X, emoji[i].Position.X, 3);
            Assert.Equal(expected[i].Position.Y, emoji[i].Position.Y, 3);
            Assert.Equal(expected[i].Uv, new Vector2(emoji[i].Uv1.X, emoji[i].Uv1.Y));
        }

        Assert.Equal(plain.PreferredWidth, label.PreferredWidth, 3);
    }

    [Fact]
    public void Unknown_and_limited_tokens_show_the_default_emoji_and_rich_text_off_shows_placeholders()
    {
        // The limit is a static list keyed by the full token. The token is in the index, but a
        // listed one gets the default picture just as an unknown one does.
        EmojiText.limitEmoji.Add("sprite[cool]");
        var label = NewText("sprite[zzz]sprite[cool]sprite[star]");
        var raw = NewText("sprite[star]", new Vector2(0, 300));
        raw.RichText = false;
        _ui.Frame();

        var smile = new Vector2(1f / 128, 1f / 128);
        var star = new Vector2(1f / 128, 0.5f + (1f / 128));
        Assert.Equal([smile, smile, star], Enumerable.Range(0, 3).Select(q => Uv1(label, q * 4)));
        // With rich text off the token is still replaced in emojiText. Only the uv marking is left
        // out, so the placeholder glyph itself is drawn.
        Assert.Equal("䶲", raw.emojiText);
        Assert.Equal(4, raw.Vertices.VertexCount);
        Assert.Equal(Vector4.Zero, raw.Vertices.GetVertex(0).Uv1);
    }

    [Fact]
    public void A_text_with_emoji_waits_for_the_index_and_is_drawn_when_it_arrives()
    {
        var index = GameNimboProxy.emojiTxt;
        GameNimboProxy.emojiTxt = null;
        using var log = new LogCapture(thisThreadOnly: true);
        var label = NewText("look sprite[cool]");
        _ui.Frame();
        Assert.Equal(0, label.Vertices.VertexCount);
        Assert.Contains(log.Lines, l => l.Text.Contains("is not loaded yet", StringComparison.Ordinal));

        GameNimboProxy.emojiTxt = index;
        // The label has already been built empty, and its text does not change again. This call
        // after the assignment is what announces the index to it.
        EmojiText.IndexArrived();
        _ui.Frame();
        // The token ends the text, so the last four vertices are the emoji's quad.
        Assert.Equal(new Vector2(0.5f + (1f / 128), 1f / 128), Uv1(label, label.Vertices.VertexCount - 4));
    }

    [Theory]
    [InlineData("head\nsmile\tsprite[smile]\t0\t0\n", "line 2 has 4 fields")]
    [InlineData("head\nsmile\tsprite[smile]\t0\tleft\t0\t0.5\n", "line 2 has 'left' where a number is needed")]
    [InlineData("head\nsmile\tsprite[smile]\t0\t0\t0\t0.5\nagain\tsprite[smile]\t1\t0.5\t0\t0.5\n", "line 3 names sprite[smile] a second time")]
    [InlineData("head\ncool\tsprite[cool]\t1\t0.5\t0\t0.5\n", "no default emoji sprite[smile]")]
    public void A_text_with_emoji_is_not_drawn_while_the_index_is_broken_and_says_why(string index, string reason)
    {
        GameNimboProxy.emojiTxt = new TextAsset("emoji", Encoding.UTF8.GetBytes(index));
        using var log = new LogCapture(thisThreadOnly: true);
        var label = NewText("look sprite[cool]");
        // A text without tokens does not depend on the index and must be drawn even while that is
        // broken.
        var plain = NewText<EmojiText>("no pictures here", new Vector2(0, 300));
        _ui.Frame();

        Assert.Equal(0, label.Vertices.VertexCount);
        Assert.True(plain.Vertices.VertexCount > 0);
        Assert.Contains(log.Errors, e => e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_index_is_read_once_for_the_process()
    {
        NewText("sprite[star]");
        _ui.Frame();
        var index = EmojiText.m_EmojiIndexDict;
        Assert.Equal(4, index!.Count);

        // This index lacks sprite[heart]. Had it been read, the token would fall back to the
        // default at the picture's origin instead of the heart's old cell at (0.5, 0.5).
        GameNimboProxy.emojiTxt = new TextAsset("emoji", Encoding.UTF8.GetBytes("head\nsmile\tsprite[smile]\t0\t0\t0\t1\n"));
        var later = NewText("sprite[heart]", new Vector2(0, 300));
        _ui.Frame();
        Assert.Same(index, EmojiText.m_EmojiIndexDict);
        Assert.Equal(new Vector2(0.5f + (1f / 128), 0.5f + (1f / 128)), Uv1(later, 0));
    }

    private EmojiText NewText(string text, Vector2 at = default) => NewText<EmojiText>(text, at);

    private T NewText<T>(string text, Vector2 at)
        where T : Label, new()
    {
        var label = _ui.Add<T>("chat", at.X, at.Y, 900, 200);
        label.Font = Font;
        label.FontSize = 30;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Given the first vertex of an emoji quad, this is the bottom-left corner of its cell,
    /// including the 1/128 inset.
    /// </summary>
    private static Vector2 Uv1(Label label, int vertex) => new(label.Vertices.GetVertex(vertex).Uv1.X, label.Vertices.GetVertex(vertex).Uv1.Y);
}
