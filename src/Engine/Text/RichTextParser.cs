/*
 * Walks the text once, joining surrogate pairs into code points and swallowing recognised tags.
 * Parse hands each '<' to TryTag, which either updates the style state and reports where the tag
 * ends, or declines so that the '<' is emitted like any other character. Bold and italic are depth
 * counters local to one call, while colours and sizes are stacks in fields, cleared at the start
 * of each Parse, so an instance can be reused but not by two threads at once.
 */
using Engine.Maths;

namespace Engine.Text;

/// <summary>
/// Splits a text into styled characters. Tags: &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA and
/// colour names, quoted or not), &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; with their closing tags; a
/// tag it does not know, or a closing tag without an opening one, shows as written.
/// </summary>
internal sealed class RichTextParser
{
    private readonly List<Color32> _colors = [];
    private readonly List<int> _sizes = [];

    public void Parse(string text, bool richText, int baseSize, FontStyle baseStyle, List<StyledCharacter> output)
    {
        output.Clear();
        _colors.Clear();
        _sizes.Clear();
        var bold = 0;
        var italic = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (richText && ch == '<' && TryTag(text, i, ref bold, ref italic, out var end))
            {
                // Lands on the '>'; the loop's increment then steps past it.
                i = end;
                continue;
            }

            var codePoint = (int)ch;
            // Taken before a pair advances i, so it names the high surrogate.
            var source = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codePoint = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }

            // Dropping '\r' leaves "\r\n" as a single line break.
            if (codePoint == '\r' || (codePoint < 0x20 && codePoint != '\n' && codePoint != '\t'))
            {
                continue;
            }

            // With depth counts, y stays bold in "<b><b>x</b>y"; closing tags cannot remove
            // baseStyle.
            var style = baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            var hasColor = _colors.Count > 0;
            output.Add(new StyledCharacter(codePoint, source, hasColor, hasColor ? _colors[^1] : default, _sizes.Count > 0 ? _sizes[^1] : baseSize, style));
        }
    }

    private bool TryTag(string text, int start, ref int bold, ref int italic, out int end)
    {
        end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var tag = text.AsSpan(start + 1, end - start - 1);
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            // An unmatched closing tag fails this guard and both prefix tests below, so it returns
            // false.
            case "/b" when bold > 0:
                bold--;
                return true;
            case "i":
                italic++;
                return true;
            case "/i" when italic > 0:
                italic--;
                return true;
            case "/color" when _colors.Count > 0:
                _colors.RemoveAt(_colors.Count - 1);
                return true;
            case "/size" when _sizes.Count > 0:
                _sizes.RemoveAt(_sizes.Count - 1);
                return true;
        }

        if (tag.StartsWith("color=") && HtmlColor.TryParse(tag[6..].Trim('"').ToString(), out var color))
        {
            _colors.Add(color);
            return true;
        }

        // Zero, negative or overflowing sizes are refused and push nothing, so a following "/size"
        // pops an outer size if there is one.
        if (tag.StartsWith("size=") && int.TryParse(tag[5..].Trim('"'), out var size) && size > 0)
        {
            _sizes.Add(size);
            return true;
        }

        return false;
    }
}
