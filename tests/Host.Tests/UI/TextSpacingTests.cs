/*
 * Checks the mesh that TextSpacing produces by comparing it with an untouched label. Both labels
 * share text, font, size and x position and are laid out in the same frame, so any difference in a
 * vertex's X is the spacing's doing. The second test covers a graphic that has no text to space.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public sealed class TextSpacingTests : IDisposable
{
    private static readonly Font Font = BundledFont.Load();

    private readonly WidgetCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Shifts per visible character, in spacings of 2 units; spaces count but draw nothing.</summary>
    [Theory]
    [InlineData("abc", TextAnchor.UpperLeft, new[] { 0f, 1, 2 })]
    [InlineData("ab\ncd", TextAnchor.MiddleCenter, new[] { -0.5f, 0.5f, -0.5f, 0.5f })]
    [InlineData("<color=#ff0000>ab</color>\nc<b>d</b>e", TextAnchor.LowerCenter, new[] { -0.5f, 0.5f, -1, 0, 1 })]
    [InlineData("ab c\nde", TextAnchor.UpperRight, new[] { -3f, -2, 0, -1, 0 })]
    public void Characters_move_by_their_place_on_their_line_and_lines_keep_their_aligned_edge(string text, TextAnchor alignment, float[] steps)
    {
        // For "ab c\nde" aligned right, the first line has four places, so a, b and c move by -3,
        // -2 and 0 spacings; the space takes the -1. The second line starts afresh with -1 and 0.
        // Markup tags take no place.
        var spaced = NewLabel(text, alignment, 0);
        var spacing = spaced.SceneObject.AddComponent<TextSpacing>();
        spacing._textSpacing = 2;
        var plain = NewLabel(text, alignment, 300);
        _ui.Frame();

        Assert.Equal(TextSpacing.AlignmentOf(alignment), spacing.type);
        // A visible character is one quad of four vertices. Checking the count first shows that
        // spaces and tags add none, so the shifts below pair up with the right characters.
        Assert.Equal(steps.Length * 4, spaced.Vertices.VertexCount);
        var shifts = Enumerable.Range(0, spaced.Vertices.VertexCount).Select(i => spaced.Vertices.GetVertex(i).Position.X - plain.Vertices.GetVertex(i).Position.X);
        // Each step is multiplied by the spacing of 2 and repeated for the quad's four corners;
        // rounding absorbs float error from subtracting positions.
        Assert.Equal(steps.SelectMany(s => Enumerable.Repeat(s * 2, 4)), shifts.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void Spacing_on_a_graphic_without_text_says_so_and_leaves_the_mesh_alone()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var image = _ui.Add<Image>("box", 0, 0, 10, 20);
        image.SceneObject.AddComponent<TextSpacing>();
        _ui.Frame();
        // The corners run from bottom left through top left and top right to bottom right, the
        // plain quad of a 10 x 20 image.
        Assert.Equal([new(0, 0), new(0, 20), new(10, 20), new(10, 0)], image.Vertices.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y)));
        Assert.Contains("Missing Text component", log.Errors);
    }

    private Label NewLabel(string text, TextAnchor alignment, float y)
    {
        var label = _ui.Add<Label>("text", 0, y, 400, 200);
        (label.Font, label.FontSize, label.Alignment, label.Text) = (Font, 30, alignment, text);
        return label;
    }
}
