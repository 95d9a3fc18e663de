/*
 * Checks NBSDKMiniJSON.Deserialize, which turns text into plain .NET values: numbers, strings,
 * booleans, List and OrderedDictionary. Structural errors make the whole result null instead of
 * throwing, so a caller cannot tell them from a JSON null. Other slips are tolerated, such as
 * stray commas, unknown words, bad escapes and trailing text, and the tests fix which input falls
 * on which side.
 */
using Host.Sdk;

namespace Host.Tests.Sdk;

public sealed class NBSDKMiniJSONReadTests
{
    /// <summary>
    /// Whole numbers try int, then long, then double: 2147483648 is one above int.MaxValue and
    /// becomes a long, and twenty nines exceed long and become 1e20. Unreadable numbers give zero,
    /// not null: an int without a dot, as for 12abc, and a double with one, as for 1.2.3.
    /// </summary>
    public static TheoryData<string, object> Numbers => new()
    {
        { "12", 12 },
        { "-0", 0 },
        { "-2147483648", int.MinValue },
        { "2147483647", int.MaxValue },
        { "2147483648", 2147483648L },
        { "-9223372036854775808", long.MinValue },
        { "99999999999999999999", 1e20 },
        { "1.5", 1.5 },
        { "-0.25", -0.25 },
        { "1e5", 100000.0 },
        { "1E+20", 1e20 },
        { "2.5e-3", 0.0025 },
        { "1e400", double.PositiveInfinity },
        { "12abc", 0 },
        { "-", 0 },
        { "--1", 0 },
        { "1.2.3", 0.0 },
        { "-Infinity.", 0.0 },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NumbersReadAsTheNarrowestKindThatHoldsThem(string text, object expected)
    {
        var value = NBSDKMiniJSON.Deserialize(text);
        // The type is compared separately because 0 and 0.0 differ here only in their kind.
        Assert.Equal(expected.GetType(), value?.GetType());
        Assert.Equal(expected, value);
        Assert.Equal(new List<object?> { expected }, NBSDKMiniJSON.Deserialize($"[{text}]"));
    }

    [Theory]
    [InlineData(@"""plain""", "plain")]
    [InlineData(@"""a\""b""", "a\"b")]
    [InlineData(@"""back\\slash""", "back\\slash")]
    [InlineData(@"""\/""", "/")]
    [InlineData(@"""\b\f\n\r\t""", "\b\f\n\r\t")]
    [InlineData(@"""\u0041\u00e9\u7528""", "Aé用")]
    [InlineData(@"""\u00E9\u534F""", "é协")]
    [InlineData(@"""\ud83d\ude00""", "😀")]
    [InlineData(@"""x\qy""", "xy")]
    [InlineData(@"""\u12""", "12")]
    [InlineData(@"""\uZZZZ!""", "ZZZZ!")]
    [InlineData(@"""\u00e""", "00e")]
    [InlineData(@"""unterminated", "unterminated")]
    [InlineData(@"""ends in escape\", "ends in escape")]
    [InlineData("\"raw\nline\"", "raw\nline")]
    [InlineData(@"""""", "")]
    public void StringEscapes(string text, string expected) =>
        Assert.Equal(expected, NBSDKMiniJSON.Deserialize(text));

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData(" \t\r\n true \n", true)]
    public void BooleanWords(string text, bool expected) =>
        Assert.Equal(expected, NBSDKMiniJSON.Deserialize(text));

    [Fact]
    public void NullAndUnknownWordsReadAsNothingInPlace()
    {
        Assert.Null(NBSDKMiniJSON.Deserialize("null"));
        Assert.Null(NBSDKMiniJSON.Deserialize("undefined"));
        // Unknown words become null but keep their slot, so the elements after them do not shift.
        Assert.Equal(new List<object?> { 1, null, null, 2 }, NBSDKMiniJSON.Deserialize("[1,undefined,null,2]"));
        var map = Assert.IsType<OrderedDictionary<string, object?>>(NBSDKMiniJSON.Deserialize(@"{""a"":nope,""b"":True}"));
        Assert.Equal(["a", "b"], map.Keys);
        // Words are case-sensitive: True is not the boolean and reads as null.
        Assert.All(map.Values, Assert.Null);
    }

    /// <summary>
    /// One structural error discards everything around it: the last row returns null for the whole
    /// list, not a list that still holds 2.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{")]
    [InlineData("[")]
    [InlineData("[1,2")]
    [InlineData(@"{""a"":1")]
    [InlineData(@"{""a"":""b")]
    [InlineData(@"{""a"":[1,2}")]
    [InlineData(@"{""a"" 1}")]
    [InlineData(@"{""a"":1,""b""}")]
    [InlineData(@"{1:2}")]
    [InlineData(@"{a:2}")]
    [InlineData(@"{""a"":}")]
    [InlineData(@"{""a"":,""b"":1}")]
    [InlineData("[:]")]
    [InlineData("[}")]
    [InlineData("[1:2]")]
    [InlineData("}")]
    [InlineData("]")]
    [InlineData(",")]
    [InlineData(":")]
    [InlineData(@"[{""a"" 1},2]")]
    public void MalformedTextReadsAsNothing(string? text)
    {
        Assert.Null(NBSDKMiniJSON.Deserialize(text));
        Assert.Null(NBSDKJsonMapper.ToObject(text));
    }

    [Theory]
    [InlineData("[,1,,2,]")]
    [InlineData("[1 2]")]
    [InlineData(" [ 1 ,\n\t2 ] trailing text")]
    public void CommasAreOptionalAndTextAfterTheValueIsIgnored(string text) =>
        Assert.Equal(new List<object?> { 1, 2 }, NBSDKMiniJSON.Deserialize(text));

    /// <summary>
    /// Stray and missing commas between members are skipped. The second "z" overwrites the value 1
    /// with "last" but keeps the first position, so the keys stay z, a, m.
    /// </summary>
    [Fact]
    public void MembersKeepTheirTextOrderAndALaterDuplicateReplacesTheValueInPlace()
    {
        var map = Assert.IsType<OrderedDictionary<string, object?>>(
            NBSDKMiniJSON.Deserialize(@"{,""z"":1 ""a"":{""y"":[]},, ""m"":""3"",""z"":""last"",}"));
        Assert.Equal(["z", "a", "m"], map.Keys);
        Assert.Equal("last", map["z"]);
        Assert.Equal("3", map["m"]);
        var inner = Assert.IsType<OrderedDictionary<string, object?>>(map["a"]);
        Assert.Equal(new List<object?>(), inner["y"]);
    }

    /// <summary>
    /// The rows at 512 and 513 fix the exact limit for lists and objects. The rows at 200000 show
    /// that the reader gives up early instead of recursing until the stack overflows, which could
    /// not be caught.
    /// </summary>
    [Theory]
    [InlineData("[", "]", 512, true)]
    [InlineData("[", "]", 513, false)]
    [InlineData(@"{""a"":", "}", 512, true)]
    [InlineData(@"{""a"":", "}", 513, false)]
    [InlineData("[", "", 200_000, false)]
    [InlineData("[", "]", 200_000, false)]
    [InlineData(@"{""a"":", "}", 200_000, false)]
    public void NestingIsLimitedTo512Levels(string open, string close, int levels, bool readable)
    {
        // Two levels of "[" would give [[1]]; the innermost number does not count as a level.
        var text = string.Concat(Enumerable.Repeat(open, levels)) + "1" + string.Concat(Enumerable.Repeat(close, levels));
        var value = NBSDKMiniJSON.Deserialize(text);
        Assert.Equal(readable, value is not null);
        if (readable)
        {
            // The deepest structure the reader accepts can also be wrapped and written back.
            Assert.Equal(text, NBSDKJsonMapper.ToObject(text)!.ToJson());
        }
    }
}
