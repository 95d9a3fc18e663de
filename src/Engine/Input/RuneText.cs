using System.Text;

namespace Engine.Input;

internal static class RuneText
{
    /// <summary>Appends a character as its UTF-16 units without boxing it.</summary>
    public static StringBuilder AppendRune(this StringBuilder text, Rune rune)
    {
        Span<char> units = stackalloc char[2];
        return text.Append(units[..rune.EncodeToUtf16(units)]);
    }
}
