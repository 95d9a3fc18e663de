/*
 * Builds indented, brace-delimited text in one buffer. Each Open needs one matching Close, since a
 * surplus Close makes the depth negative and the indenting Append then throws.
 */
using System.Text;

namespace Lua.Generator;

/// <summary>Indented text for generated sources.</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder _text = new();
    private int _depth;

    public CodeWriter Line(string line = "")
    {
        // Keeps blank lines free of trailing spaces.
        if (line.Length > 0)
        {
            _text.Append(' ', _depth * 4);
        }

        _text.Append(line).Append('\n');
        return this;
    }

    public CodeWriter Open(string line)
    {
        Line(line);
        Line("{");
        _depth++;
        return this;
    }

    public CodeWriter Close(string suffix = "")
    {
        _depth--;
        return Line("}" + suffix);
    }

    public override string ToString() => _text.ToString();
}
