using System.Text.RegularExpressions;
using Engine.Maths;
using Engine.UI;
using Host.Device;

namespace Host.ScriptComponents;

/// <summary>Strings in UTF-16 units, name checks, the first-letter index and colours from hexadecimal text.</summary>
public static partial class GameNimboProxy
{
    private const char NoBreakSpace = '\u00A0';

    public static string SubString(string s, int startPos, int len) => s.Substring(startPos, len);

    public static int StringLen(string s) => s.Length;

    /// <summary>The upper-case pinyin initial of the first character, an ASCII letter upper-cased, or "#".</summary>
    public static string GetFirstLetter(string oriString) => FirstLetterIndex.Of(oriString);

    public static string ReplaceSpace(string src, string old) => src.Replace(old, NoBreakSpace.ToString(), StringComparison.Ordinal);

    /// <summary>Whether the text is made only of ASCII letters, digits, underscores and common CJK ideographs.</summary>
    public static bool IsStringCommon(string str) => CommonName().IsMatch(str);

    public static string EscapeURL(string str) => Uri.EscapeDataString(str);

    public static void Copy2SystemBuffer(string content) => ClipboardTools.CopyToClipboard(content);

    /// <summary>Any number of '#' may lead; text that is no colour gives white.</summary>
    public static Color GetColorByHex(string hexColr)
    {
        HtmlColor.TryParse("#" + hexColr.Replace("#", string.Empty, StringComparison.Ordinal), out var color);
        return color;
    }

    public static void SetImageColorWithHex(Image ima, string hexColr) => ima.Color = GetColorByHex(hexColr);

    public static void SetTextColorWithHex(Label txt, string hexColr) => txt.Color = GetColorByHex(hexColr);

    [GeneratedRegex("^[a-zA-Z0-9_\u4e00-\u9fa5]+\\z")]
    private static partial Regex CommonName();
}
