namespace Engine.UI;

/// <summary>Which typed characters an input field of a content type takes, and how it changes them.</summary>
internal static class InputCharacterFilter
{
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~.";

    /// <summary>The character to insert at a position of the text, or '\0' to refuse it.</summary>
    public static char Accept(ContentType type, string text, int position, char c) => type switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-')) ? c : '\0',
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-')) || (c is '.' or ',' && !text.Contains('.')) ? (c == ',' ? '.' : c) : '\0',
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
        ContentType.Pin => char.IsAsciiDigit(c) ? c : '\0',
        ContentType.Name => Name(text, position, c),
        ContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || EmailSpecials.Contains(c) || (c == '@' && !text.Contains('@')) ? c : '\0',
        _ => c,
    };

    private static char Name(string text, int position, char c)
    {
        if (char.IsLetter(c))
        {
            var startsWord = position == 0 || text[position - 1] == ' ';
            return startsWord ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
        }

        // One space between words, none at the start.
        return c == ' ' && position > 0 && text[position - 1] != ' ' && (position >= text.Length || text[position] != ' ') ? c : '\0';
    }
}
