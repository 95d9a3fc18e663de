/*
 * Converts between colour strings and Color, going through the 8-bit channels of Color32 for
 * hexadecimal text. Parsing splits on the first character: with '#' the digits are checked and
 * then read by length, otherwise the whole text is looked up as a name. Formatting writes
 * upper-case digits without the '#', so a caller must prepend it before parsing the result again.
 */
using System.Globalization;

namespace Engine.Maths;

/// <summary>Parses and formats colours written as HTML colour strings.</summary>
public static class HtmlColor
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Grey,
        ["gray"] = Color.Grey,
        ["clear"] = Color.Clear,
        ["cyan"] = new(0, 1, 1, 1),
        ["magenta"] = new(1, 0, 1, 1),
        ["orange"] = new(1, 0.64705884f, 0, 1),
        ["purple"] = new(0.5019608f, 0, 0.5019608f, 1),
    };

    /// <summary>
    /// Accepts "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and a few colour names. The leading '#' is
    /// required for hexadecimal forms, as in HTML; anything else fails.
    /// </summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Stays the result when the text is null, empty or malformed hexadecimal; an unknown name
        // yields default(Color) instead, because TryGetValue overwrites it.
        color = Color.White;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] != '#')
        {
            return Named.TryGetValue(text, out color);
        }

        var hex = text.AsSpan(1);
        // Checking every digit first keeps byte.Parse below from throwing and meets Nibble's
        // precondition.
        foreach (var ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    var r = Nibble(hex[0]);
                    var g = Nibble(hex[1]);
                    var b = Nibble(hex[2]);
                    var a = hex.Length == 4 ? Nibble(hex[3]) : 15;
                    // Multiplying by 17 doubles the digit: A is 10, giving 170 or AA, and the
                    // default alpha 15 gives 255, opaque.
                    color = new Color32((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)(a * 17));
                    return true;
                }
            case 6:
            case 8:
                {
                    var r = byte.Parse(hex[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    var g = byte.Parse(hex[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    var b = byte.Parse(hex[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    var a = hex.Length == 8 ? byte.Parse(hex[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : (byte)255;
                    color = new Color32(r, g, b, a);
                    return true;
                }
            // Other lengths fail, including a lone '#' with no digits.
            default:
                return false;
        }
    }

    public static string ToHtmlRgb(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    public static string ToHtmlRgba(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    /// <summary>
    /// Needs a hexadecimal digit; setting bit 0x20 lowers the letter's case, so 'B' becomes 'b' and
    /// gives 1 + 10 = 11.
    /// </summary>
    private static int Nibble(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
