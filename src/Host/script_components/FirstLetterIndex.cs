using System.Text;

namespace Host.ScriptComponents;

/// <summary>
/// The pinyin initial of a Chinese character from its code in code page 936: the codes where the
/// initials A to Z begin, in order, and where the pinyin-ordered characters end. Equal neighbours
/// mark letters that begin no syllable (I, U, V). Codes past the end (characters ordered by radical,
/// not by sound) have no initial.
/// </summary>
internal static class FirstLetterIndex
{
    private const string NoLetter = "#";

    // The first code after the last character sorted by pinyin; the initials end with Z before it.
    private const int EndOfPinyinOrder = 55290;

    private static readonly int[] Boundaries =
    [
        45217, 45253, 45761, 46318, 46826, 47010, 47297, 47614, 48119, 48119, 49062, 49324, 49896,
        50371, 50614, 50622, 50906, 51387, 51446, 52218, 52698, 52698, 52698, 52980, 53689, 54481, EndOfPinyinOrder,
    ];

    private static readonly Lazy<Encoding> Gbk = new(static () =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(936);
    });

    public static string Of(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        Span<byte> bytes = stackalloc byte[Gbk.Value.GetMaxByteCount(1)];
        var count = Gbk.Value.GetBytes(text.AsSpan(0, 1), bytes);
        if (count == 1)
        {
            return char.IsAsciiLetter((char)bytes[0]) ? char.ToUpperInvariant((char)bytes[0]).ToString() : NoLetter;
        }

        // Codes below the second boundary (symbols and punctuation included) count as A.
        var code = (bytes[0] * 256) + bytes[1];
        for (var i = 0; i < Boundaries.Length - 1; i++)
        {
            if (code < Boundaries[i + 1])
            {
                return ((char)('A' + i)).ToString();
            }
        }

        return NoLetter;
    }
}
