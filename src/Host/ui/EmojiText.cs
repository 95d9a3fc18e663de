using System.Text;
using System.Text.RegularExpressions;
using Engine.Content.Assets;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.ScriptComponents;

namespace Host.UI;

/// <summary>
/// A text that shows emoji inline: each token <c>sprite[name]</c> is laid out as one placeholder
/// character, whose glyph quad then becomes a square addressing the emoji's cell in the emoji
/// atlas through uv1 (z set to 1), which the emoji shader draws instead of the font. The cells come
/// from the emoji index ("emoji", loaded by <see cref="GameNimboProxy.PreLoadEmojiText"/>), read
/// once for the process; an unknown token, or one in <see cref="limitEmoji"/>, shows the default
/// emoji. With rich text off the placeholders stay plain glyphs.
/// </summary>
public sealed class EmojiText : Label
{
    /// <summary>An emoji's side as a fraction of its placeholder's glyph width.</summary>
    public const float ICON_SCALE_OF_DOUBLE_SYMBOLE = 0.95f;

    /// <summary>Every token takes this character's place; written out here, where the UI font's subset script finds it.</summary>
    public const char Placeholder = '䶲';

    /// <summary>The process-wide index of emoji cells by token, read on the first rebuild that needs it.</summary>
    public static Dictionary<string, EmojiInfo>? m_EmojiIndexDict;

    /// <summary>Tokens drawn as the default emoji.</summary>
    public static List<string> limitEmoji = [];

    /// <summary>Stored only.</summary>
    public int emojiSize = 40;

    public string regularStr = "sprite\\[[一-龥a-z0-9A-Z]+\\]";

    /// <summary>The token drawn for unknown and limited ones; the index must hold it.</summary>
    public string defaultStr = "sprite[smile]";

    // Texts that met no index yet; they are built again when it arrives.
    private static readonly List<EmojiText> WaitingForIndex = [];

    private static TextAsset? _failedSource;

    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    private readonly List<(int Index, string Token)> _tokens = [];
    private string? _tokenizedText;
    private string? _tokenizedPattern;
    private Regex? _pattern;
    private string _emojiText = string.Empty;

    /// <summary>The text with every token replaced by the placeholder character: what is laid out.</summary>
    public string emojiText
    {
        get
        {
            Tokenize();
            return _emojiText;
        }
    }

    protected override string LayoutText => emojiText;

    /// <summary>The index text has arrived: texts that waited for it are built again.</summary>
    internal static void IndexArrived()
    {
        foreach (var text in WaitingForIndex)
        {
            if (IsAlive(text))
            {
                text.SetVerticesDirty();
            }
        }

        WaitingForIndex.Clear();
    }

    protected override void OnEnable()
    {
        // The emoji's cells travel in uv1, which whichever canvas batches the text then passes.
        RequiredShaderChannels |= AdditionalCanvasShaderChannels.TexCoord1;
        base.OnEnable();
    }

    protected override void OnDestroy()
    {
        WaitingForIndex.Remove(this);
        base.OnDestroy();
    }

    protected override void PopulateMesh(VertexBuilder builder)
    {
        base.PopulateMesh(builder);
        if (builder.VertexCount == 0 || !RichText || _tokens.Count == 0)
        {
            return;
        }

        if (!TryGetIndex(out var index, out var fallback))
        {
            // Without the index the text would show placeholders for its pictures; it shows nothing
            // until the index arrives (or, when broken, is fixed).
            builder.Clear();
            return;
        }

        var quads = Generator.Quads;
        var characters = Generator.Characters;
        var next = 0;
        for (var q = 0; q < quads.Count; q++)
        {
            var source = characters[quads[q].CharacterIndex].SourceIndex;
            while (next < _tokens.Count && _tokens[next].Index < source)
            {
                next++;
            }

            if (next < _tokens.Count && _tokens[next].Index == source)
            {
                var token = _tokens[next].Token;
                var cell = limitEmoji.Contains(token) || !index.TryGetValue(token, out var found) ? fallback : found;
                ToEmoji(builder, q, cell);
            }
        }
    }

    /// <summary>
    /// Turns glyph quad q (top-left, top-right, bottom-right, bottom-left) into a square of side
    /// 0.95 × the glyph's width, moved right by 5 % of that side and centred on the glyph's height,
    /// from its bottom-left corner round, with uv1 a little inside the cell so neighbours never bleed in.
    /// </summary>
    private void ToEmoji(VertexBuilder builder, int q, EmojiInfo cell)
    {
        var first = q * 4;
        var g0 = builder.GetVertex(first);
        var g1 = builder.GetVertex(first + 1);
        var g2 = builder.GetVertex(first + 2);
        var g3 = builder.GetVertex(first + 3);
        var w = g1.Position.X - g0.Position.X;
        var h = g1.Position.Y - g2.Position.Y;
        var side = ICON_SCALE_OF_DOUBLE_SYMBOLE * w;
        var dx = 0.05f * side;
        var half = (side - h) / 2f;
        var e = cell.size / 64f;
        var verts = m_TempVerts;
        verts[0] = Moved(g3, dx, -half, cell.x + e, cell.y + e);
        verts[1] = Moved(g2, dx + side - w, -half, cell.x + cell.size - e, cell.y + e);
        verts[2] = Moved(g1, dx + side - w, half, cell.x + cell.size - e, cell.y + cell.size - e);
        verts[3] = Moved(g0, dx, half, cell.x + e, cell.y + cell.size - e);
        for (var i = 0; i < 4; i++)
        {
            builder.SetVertex(first + i, verts[i]);
        }
    }

    private static UIVertex Moved(UIVertex v, float x, float y, float u, float uv)
    {
        v.Position.X += x;
        v.Position.Y += y;
        v.Uv1 = new System.Numerics.Vector4(u, uv, 1f, 0f);
        return v;
    }

    /// <summary>Finds the tokens of the text (again only when the text or the pattern changed) and where their placeholders sit.</summary>
    private void Tokenize()
    {
        var text = Text;
        if (ReferenceEquals(text, _tokenizedText) && ReferenceEquals(regularStr, _tokenizedPattern))
        {
            return;
        }

        if (_pattern is null || !ReferenceEquals(regularStr, _tokenizedPattern))
        {
            _pattern = new Regex(regularStr, RegexOptions.CultureInvariant);
        }

        _tokenizedText = text;
        _tokenizedPattern = regularStr;
        _tokens.Clear();
        var match = _pattern.Match(text);
        if (!match.Success)
        {
            _emojiText = text;
            return;
        }

        var laidOut = new StringBuilder(text.Length);
        var copied = 0;
        for (; match.Success; match = match.NextMatch())
        {
            laidOut.Append(text, copied, match.Index - copied);
            _tokens.Add((laidOut.Length, match.Value));
            laidOut.Append(Placeholder);
            copied = match.Index + match.Length;
        }

        laidOut.Append(text, copied, text.Length - copied);
        _emojiText = laidOut.ToString();
    }

    private bool TryGetIndex(out Dictionary<string, EmojiInfo> index, out EmojiInfo fallback)
    {
        index = m_EmojiIndexDict!;
        fallback = default;
        var source = GameNimboProxy.emojiTxt;
        if (m_EmojiIndexDict is null)
        {
            if (source is null)
            {
                if (!WaitingForIndex.Contains(this))
                {
                    WaitingForIndex.Add(this);
                    Log.Warning($"EmojiText '{Name}': the emoji index (\"emoji\") is not loaded yet, so the text waits for it; GameNimboProxy.PreLoadEmojiText loads it.");
                }

                return false;
            }

            if (source == _failedSource)
            {
                return false;
            }

            try
            {
                m_EmojiIndexDict = EmojiIndex.Parse(source);
            }
            catch (InvalidDataException e)
            {
                // Logged once per broken index; texts with emoji stay undrawn until a good one loads.
                _failedSource = source;
                Log.Error(e.Message);
                return false;
            }

            index = m_EmojiIndexDict;
        }

        if (!index.TryGetValue(defaultStr, out fallback))
        {
            Log.Error($"EmojiText '{Name}': the emoji index has no default emoji {defaultStr}, so the text is not drawn.");
            return false;
        }

        return true;
    }
}
