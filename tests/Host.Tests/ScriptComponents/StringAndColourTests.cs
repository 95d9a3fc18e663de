/*
 * Pins down GameNimboProxy's text helpers: first letters for sorting names, hex colours, name
 * checks, space replacement, URL escaping and lengths. The tests call the static helpers directly
 * and share no state; FromGbk builds the characters that sit exactly on a letter boundary.
 */
using System.Text;
using Engine.Maths;
using Host.ScriptComponents;

namespace Host.Tests.ScriptComponents;

public sealed class StringAndColourTests
{
    /// <summary>
    /// Codes up to 45252 give A and 45253 starts B; Z runs from 54481 to 55289, and 55290 falls to
    /// "#". Latin letters are upper-cased, and a leading digit gives "#".
    /// </summary>
    public static TheoryData<string, string> FirstLetters => new()
    {
        { FromGbk(45252), "A" },
        { FromGbk(45253), "B" },
        { FromGbk(54480), "Y" },
        { FromGbk(54481), "Z" },
        { FromGbk(55289), "Z" },
        { FromGbk(55290), "#" },
        { FromGbk(0xA1A3), "A" },
        { "qiu", "Q" },
        { "Zed", "Z" },
        { "9 lives", "#" },
        { "北京", "B" },
        { "中国", "Z" },
    };

    [Theory]
    [MemberData(nameof(FirstLetters))]
    public void TheFirstLetterFollowsTheCodePageBoundaries(string text, string letter) =>
        Assert.Equal(letter, GameNimboProxy.GetFirstLetter(text));

    [Fact]
    public void AnEmptyTextHasNoFirstLetter() => Assert.ThrowsAny<ArgumentException>(() => GameNimboProxy.GetFirstLetter(string.Empty));

    [Theory]
    [InlineData("FF0000")]
    [InlineData("#FF0000")]
    [InlineData("##FF0000")]
    [InlineData("F#F0#000")]
    public void LeadingAndStrayHashesDoNotChangeTheColour(string text) =>
        Assert.Equal(new Color(1f, 0f, 0f, 1f), GameNimboProxy.GetColorByHex(text));

    /// <summary>
    /// Short forms double each digit, so alpha 8 becomes 0x88, 136 / 255 = 0.5333; the long form's
    /// 0x80 is 128 / 255 = 0.502. Unreadable text yields opaque white.
    /// </summary>
    [Theory]
    [InlineData("0F08", 0f, 1f, 0f, 0.5333f)]
    [InlineData("00000080", 0f, 0f, 0f, 0.502f)]
    [InlineData("not a colour", 1f, 1f, 1f, 1f)]
    public void ShortLongAndBrokenColours(string text, float r, float g, float b, float a)
    {
        var color = GameNimboProxy.GetColorByHex(text);
        Assert.Equal((r, g, b, a), (color.R, color.G, color.B, MathF.Round(color.A, 4)));
    }

    [Theory]
    [InlineData("Hero_01", true)]
    [InlineData("勇者2号", true)]
    [InlineData("a b", false)]
    [InlineData("name\n", false)]
    [InlineData("", false)]
    [InlineData("émile", false)]
    public void CommonNamesAreLettersDigitsUnderscoresAndIdeographs(string text, bool common) =>
        Assert.Equal(common, GameNimboProxy.IsStringCommon(text));

    [Fact]
    public void SpacesBecomeNoBreakSpacesAndUrlsArePercentEncoded()
    {
        Assert.Equal("a\u00A0b\u00A0c", GameNimboProxy.ReplaceSpace("a b c", " "));
        Assert.Equal("a%20b%26%E4%B8%AD", GameNimboProxy.EscapeURL("a b&中"));
        // Lengths count UTF-16 units: the emoji takes two, so "a😀" has length 3.
        Assert.Equal(("bc", 3), (GameNimboProxy.SubString("abcd", 1, 2), GameNimboProxy.StringLen("a😀")));
    }

    /// <summary>
    /// Splits the code into high and low byte, 45252 into 0xB0 and 0xC4, and decodes them. Code
    /// page 936 needs the provider registered first.
    /// </summary>
    private static string FromGbk(int code)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(936).GetString([(byte)(code >> 8), (byte)code]);
    }
}
