/*
 * Turns JSON text into plain .NET values by recursive descent, with one cursor, _position, that
 * the reading methods share and only move forward. Read starts TryReadValue, which picks a reader
 * by the next character; the object and array readers call it back for the values inside them.
 * Strings, numbers and bare words yield some result whatever they hold, while a structural break
 * makes a Try method return false, which passes up unchanged until Read turns it into null. A
 * reader starts with the cursor on the first character of its item and, on success, leaves it just
 * past the last.
 */
using System.Globalization;
using System.Text;

namespace Host.Sdk;

/// <summary>
/// A lenient single-pass reader: commas are optional, unknown words read as null and an unterminated
/// string ends at the end of the text; a broken structure makes the whole text unreadable, since what
/// follows the break cannot be told apart from the values around it.
/// </summary>
internal sealed class MiniJsonReader
{
    private const string WordBreaks = "{}[],:\"";

    private readonly string _text;
    private int _position;

    private MiniJsonReader(string text) => _text = text;

    private bool AtEnd => _position >= _text.Length;

    /// <summary>
    /// Null stands both for a text that does not read and for a literal null, so callers cannot
    /// tell the two apart. Reading stops after the first value: "1 2" gives 1.
    /// </summary>
    public static object? Read(string text) =>
        new MiniJsonReader(text).TryReadValue(0, out var value) ? value : null;

    /// <summary>
    /// The depth is the number of containers already open around this value; only an opening brace
    /// or bracket adds one before handing on.
    /// </summary>
    private bool TryReadValue(int depth, out object? value)
    {
        value = null;
        SkipWhitespace();
        if (AtEnd)
        {
            return false;
        }
        switch (_text[_position])
        {
            case '"':
                value = ReadString();
                return true;
            case '{':
                return TryReadObject(depth + 1, out value);
            case '[':
                return TryReadArray(depth + 1, out value);
            // The word is taken whole up to the next break, so 12ab is one bad number read as 0,
            // not 12 followed by another word.
            case '-' or (>= '0' and <= '9'):
                value = ReadNumber(ReadWord());
                return true;
            // A value was due but a separator or closer stands here, as in {"a":}.
            case '}' or ']' or ',' or ':':
                return false;
            // The structural characters and the quote have cases above, so the word has at least
            // one character and the cursor is sure to advance. Matching is by exact case: True
            // reads as null.
            default:
                value = ReadWord() switch
                {
                    "true" => true,
                    "false" => false,
                    _ => null,
                };
                return true;
        }
    }

    private bool TryReadObject(int depth, out object? value)
    {
        value = null;
        // The outermost container has depth 1, so 512 nested containers read and the 513th fails
        // the text before the recursion goes deeper.
        if (depth > NBSDKMiniJSON.MaxDepth)
        {
            return false;
        }
        _position++;
        var members = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        while (true)
        {
            SkipWhitespace();
            if (AtEnd)
            {
                return false;
            }
            switch (_text[_position])
            {
                // Commas are skipped wherever a member could start, so {"a":1,,"b":2,} reads as
                // two members.
                case ',':
                    _position++;
                    break;
                case '}':
                    _position++;
                    value = members;
                    return true;
                case '"':
                    var name = ReadString();
                    SkipWhitespace();
                    if (AtEnd || _text[_position] != ':')
                    {
                        return false;
                    }
                    _position++;
                    if (!TryReadValue(depth, out var member))
                    {
                        return false;
                    }
                    // Assigning instead of adding lets a name repeat: {"a":1,"b":2,"a":3} ends
                    // with a as 3, still placed before b.
                    members[name] = member;
                    break;
                default:
                    return false;
            }
        }
    }

    private bool TryReadArray(int depth, out object? value)
    {
        value = null;
        if (depth > NBSDKMiniJSON.MaxDepth)
        {
            return false;
        }
        _position++;
        var elements = new List<object?>();
        while (true)
        {
            SkipWhitespace();
            if (AtEnd)
            {
                return false;
            }
            switch (_text[_position])
            {
                case ',':
                    _position++;
                    break;
                case ']':
                    _position++;
                    value = elements;
                    return true;
                // Without a comma the next value simply starts here, so [1 2] has two elements. A
                // stray } or : is refused by TryReadValue and fails the text.
                default:
                    if (!TryReadValue(depth, out var element))
                    {
                        return false;
                    }
                    elements.Add(element);
                    break;
            }
        }
    }

    private string ReadString()
    {
        _position++;
        var text = new StringBuilder();
        while (!AtEnd)
        {
            var c = _text[_position++];
            if (c == '"')
            {
                break;
            }
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (AtEnd)
            {
                break;
            }
            switch (_text[_position++])
            {
                case var same and ('"' or '\\' or '/'):
                    text.Append(same);
                    break;
                case 'b':
                    text.Append('\b');
                    break;
                case 'f':
                    text.Append('\f');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case 'u' when TryReadHexUnit(out var unit):
                    text.Append(unit);
                    break;
                default:
                    // Unknown escapes, and a \u without four hexadecimal digits, are dropped.
                    break;
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Moves the cursor only on success, which the caller's fallback relies on. The length test
    /// keeps AsSpan from throwing near the end of the text; 0041 gives 'A'.
    /// </summary>
    private bool TryReadHexUnit(out char unit)
    {
        unit = '\0';
        if (_text.Length - _position < 4
            || !ushort.TryParse(_text.AsSpan(_position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
        {
            return false;
        }
        _position += 4;
        unit = (char)code;
        return true;
    }

    // Whole numbers read as 32-bit when they fit, else 64-bit, else (beyond 64 bits) as a double rather
    // than losing the value; a fraction or an exponent makes a double; a word that is no number is 0.
    private static object ReadNumber(string word)
    {
        // The spelling decides the type, not the value: 1.0 and 1e3 are doubles although both are
        // whole.
        if (word.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
        {
            return IsNumberWord(word, allowFraction: true)
                && double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var fraction)
                ? fraction
                : 0.0;
        }
        if (int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var small))
        {
            return small;
        }
        // 2147483648, one more than an int holds, ends up here.
        if (long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var large))
        {
            return large;
        }
        // The digit check keeps double.Parse from throwing on words such as a lone minus sign,
        // which give the integer 0. 9223372036854775808, one past the 64-bit range, becomes a
        // double.
        return IsNumberWord(word, allowFraction: false)
            ? (object)double.Parse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)
            : 0;
    }

    /// <summary>
    /// Screens the characters, not their arrangement, when fractions are allowed: 1.2.3 passes here
    /// and is then turned down by double.TryParse.
    /// </summary>
    private static bool IsNumberWord(string word, bool allowFraction)
    {
        var digits = word.AsSpan(word.StartsWith('-') ? 1 : 0);
        return allowFraction
            ? !digits.ContainsAnyExcept("0123456789.eE+-")
            : !digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>
    /// Leaves the break character unread, since the caller's loop must still see the comma or
    /// closer that ended the word.
    /// </summary>
    private string ReadWord()
    {
        var start = _position;
        while (!AtEnd && !IsWordBreak(_text[_position]))
        {
            _position++;
        }
        return _text[start.._position];
    }

    private void SkipWhitespace()
    {
        while (!AtEnd && char.IsWhiteSpace(_text[_position]))
        {
            _position++;
        }
    }

    private static bool IsWordBreak(char c) => char.IsWhiteSpace(c) || WordBreaks.Contains(c);
}
