/*
 * Draws either a thin caret bar or one highlight quad per selected line, on a child object that
 * covers the label of an input field. InputField makes it with Create and passes the focus,
 * visibility and text indices to Show in its late update. PopulateMesh turns those indices into
 * positions through Place, LineLeft and LineBox, which read the label's last layout. The mesh is
 * therefore filled again both when the indices or focus change and when the label has been laid
 * out anew.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.UI;

/// <summary>The caret or selection highlight of an input field, drawn over its label from the label's layout.</summary>
internal sealed class InputCaret : Graphic
{
    private const float CaretWidth = 2f;

    private InputField? _field;
    private Label? _label;
    private bool _focused;
    private int _caret;
    private int _anchor;
    /// <summary>
    /// The label's RebuildCount at the time this mesh was last filled; -1 means it has not been
    /// filled yet.
    /// </summary>
    private int _seenLabelBuild = -1;

    public static InputCaret Create(Label label, InputField field)
    {
        var so = new SceneObject("Caret", rectTransform: true);
        var rect = so.RectTransform!;
        // Stretched anchors, no size difference and the label's own pivot give this object the
        // same local space as the label, so the generator's coordinates can be used here
        // unchanged.
        rect.SetParent(label.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = label.RectTransform.Pivot;
        rect.AnchoredPosition = Vector2.Zero;
        var caret = so.AddComponent<InputCaret>();
        caret._field = field;
        caret._label = label;
        caret.RaycastTarget = false;
        caret.CrossFadeAlpha(0f, 0f);
        return caret;
    }

    public void Show(bool focused, bool visible, int caret, int anchor)
    {
        // Blinking only changes the alpha below, so a blink does not cost a new mesh.
        if (focused != _focused || caret != _caret || anchor != _anchor)
        {
            _focused = focused;
            _caret = caret;
            _anchor = anchor;
            SetVerticesDirty();
        }

        CrossFadeAlpha(visible ? 1f : 0f, 0f);
    }

    protected override bool NeedsRebuildFor(Canvas canvas) => _label is not null && _label.RebuildCount != _seenLabelBuild;

    protected override void PopulateMesh(VertexBuilder builder)
    {
        if (_label is null || _field is null)
        {
            return;
        }

        // Recorded before the early return, so an unfocused caret does not keep asking for a
        // rebuild.
        _seenLabelBuild = _label.RebuildCount;
        if (!_focused)
        {
            return;
        }

        var generator = _label.Generator;
        var lines = generator.Lines;
        if (_caret == _anchor)
        {
            var (x, line) = Place(_caret);
            var (top, height) = LineBox(line);
            builder.AddRectQuad(new Vector2(x, top - height), new Vector2(x + CaretWidth, top), _field.CaretColor32, Vector2.Zero, Vector2.One);
            return;
        }

        var start = Math.Min(_caret, _anchor);
        var end = Math.Max(_caret, _anchor);
        var (x0, line0) = Place(start);
        var (x1, line1) = Place(end);
        // The first line starts at x0 and the last ends at x1; lines between are covered over
        // their full width.
        for (var l = line0; l <= line1 && l < Math.Max(1, lines.Count); l++)
        {
            var (top, height) = LineBox(l);
            var left = l == line0 ? x0 : LineLeft(l);
            var right = l == line1 ? x1 : LineLeft(l) + (l < lines.Count ? lines[l].Width : 0f);
            if (right > left)
            {
                builder.AddRectQuad(new Vector2(left, top - height), new Vector2(right, top), _field.SelectionColor32, Vector2.Zero, Vector2.One);
            }
        }
    }

    /// <summary>The pen x and line of the caret before a text index.</summary>
    private (float X, int Line) Place(int index)
    {
        // The first character at or after the index is taken, so an index the layout has no
        // character for falls to the next one. Past the end, the caret stands behind the last
        // character.
        var characters = _label!.Generator.Characters;
        for (var i = 0; i < characters.Count; i++)
        {
            if (characters[i].SourceIndex >= index)
            {
                return (characters[i].X, characters[i].Line);
            }
        }

        if (characters.Count > 0)
        {
            var last = characters[^1];
            return (last.X + last.Advance, last.Line);
        }

        // With no characters the alignment's column decides: for a width of 200, columns 0, 1 and
        // 2 give 0, 100 and 200 from the left edge.
        var r = _label.RectTransform.Rect;
        var column = (int)_label.Alignment % 3;
        return (r.XMin + r.Width * column * 0.5f, 0);
    }

    private float LineLeft(int line)
    {
        var generator = _label!.Generator;
        var lines = generator.Lines;
        return line < lines.Count && lines[line].CharacterCount > 0 ? generator.Characters[lines[line].StartCharacter].X : _label.RectTransform.Rect.XMin;
    }

    private (float Top, float Height) LineBox(int line)
    {
        var lines = _label!.Generator.Lines;
        if (line < lines.Count)
        {
            return (lines[line].Top, lines[line].Height);
        }

        // Without a laid out line the box hangs from the label's top edge; a font size of 20 gives
        // a height of 24.
        var r = _label.RectTransform.Rect;
        return (r.YMax, _label.FontSize * 1.2f);
    }
}
