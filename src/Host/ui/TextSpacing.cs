using Engine.Scene;
using Engine.Services;
using Engine.Text;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Letter spacing for the text on its object: every character moves by <see cref="_textSpacing"/>
/// canvas units per character before it on its line, and lines keep their aligned edge: a
/// left-aligned line stays at its left, a right-aligned one at its last character, a centred one
/// grows evenly both ways. Characters are counted as laid out (after colour tags, line feeds and
/// wrapping), spaces included.
/// </summary>
public sealed class TextSpacing : Component, IMeshModifier
{
    /// <summary>Extra advance per character, in canvas units.</summary>
    public float _textSpacing = 1f;

    /// <summary>Taken from the text's horizontal alignment at each rebuild.</summary>
    public SpacingAligmentType type;

    public void ModifyMesh(VertexBuilder builder)
    {
        if (!IsActiveAndEnabled || builder.VertexCount == 0)
        {
            return;
        }

        if (GetComponent<Label>() is not { } text)
        {
            Log.Error("Missing Text component");
            return;
        }

        type = AlignmentOf(text.Alignment);
        var generator = text.Generator;
        var quads = generator.Quads;
        if (quads.Count == 0)
        {
            return;
        }

        // Effects before this one (a shadow) repeat the glyph quads in order, so vertex / 4 modulo
        // the glyph count is always the glyph.
        var characters = generator.Characters;
        var lines = generator.Lines;
        for (var v = 0; v < builder.VertexCount; v++)
        {
            var character = quads[v / 4 % quads.Count].CharacterIndex;
            var line = lines[characters[character].Line];
            var vertex = builder.GetVertex(v);
            vertex.Position.X += _textSpacing * Steps(character - line.StartCharacter, line.CharacterCount);
            builder.SetVertex(v, vertex);
        }
    }

    /// <summary>How many spacings the character at a position of a line of a length moves.</summary>
    public float Steps(int position, int length) => type switch
    {
        SpacingAligmentType.Left => position,
        SpacingAligmentType.Right => position - (length - 1),
        _ => position - ((length - 1) / 2f),
    };

    public static SpacingAligmentType AlignmentOf(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => SpacingAligmentType.Left,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => SpacingAligmentType.Right,
        _ => SpacingAligmentType.Center,
    };

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();
}
