/*
 * Pins down the exact text NBSDKMiniJSON.Serialize produces, from single values in a table to
 * maps, and checks that strings and doubles survive being read back. Output is compact, and
 * characters outside printable ASCII leave as escapes. The last test covers containers that hold
 * themselves, which must end in an exception.
 */
using System.Numerics;
using System.Text;
using Host.Sdk;

namespace Host.Tests.Sdk;

public sealed class NBSDKMiniJSONWriteTests
{
    private enum Colour
    {
        Red,
    }

    /// <summary>
    /// Stands for a type the writer has no form for; its ToString text is written as a string, with
    /// the quotes inside it escaped.
    /// </summary>
    private sealed class Described
    {
        public override string ToString() => "say \"hi\"";
    }

    /// <summary>
    /// Each row pairs a value with its exact text. NaN and the infinities become null since JSON
    /// has no number for them, 0.1f keeps its short form instead of showing the digits of a widened
    /// double, and decimals lose trailing zeros, so 1.50 gives 1.5.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { "", "\"\"" },
        { "用户协议", @"""\u7528\u6237\u534f\u8bae""" },
        { "a\"b\\c/d", @"""a\""b\\c/d""" },
        { "\b\t\n\f\r", @"""\b\t\n\f\r""" },
        { "\0\u001f\u007f\u0080é", @"""\u0000\u001f\u007f\u0080\u00e9""" },
        { " ~", "\" ~\"" },
        { "😀", @"""\ud83d\ude00""" },
        { '\u00ff', @"""\u00ff""" },
        { 'q', "\"q\"" },
        { (sbyte)-8, "-8" },
        { (byte)200, "200" },
        { (short)-300, "-300" },
        { (ushort)65535, "65535" },
        { int.MinValue, "-2147483648" },
        { uint.MaxValue, "4294967295" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { BigInteger.Pow(10, 30), "1000000000000000000000000000000" },
        { 1.5, "1.5" },
        { 0.1, "0.1" },
        { 1.0 / 3, "0.3333333333333333" },
        { 2.0, "2" },
        { 1e20, "1E+20" },
        { -1e-7, "-1E-07" },
        { double.NaN, "null" },
        { double.PositiveInfinity, "null" },
        { 0.1f, "0.1" },
        { float.NegativeInfinity, "null" },
        { 1.50m, "1.5" },
        { -0.000m, "0" },
        { Colour.Red, "\"Red\"" },
        { new Described(), @"""say \""hi\""""" },
        { new List<object?> { 1, "a", null, new List<object?>() }, @"[1,""a"",null,[]]" },
        { new object?[] { true, 2L }, "[true,2]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void PlainValuesAreWrittenCompactly(object? value, string expected) =>
        Assert.Equal(expected, NBSDKMiniJSON.Serialize(value));

    [Fact]
    public void MapsAreWrittenInTheirOwnOrder()
    {
        var ordered = new OrderedDictionary<string, object?> { ["z"] = 1, ["a"] = new Dictionary<int, string> { [7] = "é" } };
        // Inserting at index 0 after the other members shows that position decides the order, not
        // the time of adding or the alphabet: first, z, a.
        ordered.Insert(0, "first", null);
        Assert.Equal(@"{""first"":null,""z"":1,""a"":{""7"":""\u00e9""}}", NBSDKMiniJSON.Serialize(ordered));
    }

    [Fact]
    public void EveryUtf16UnitRoundTripsAndLeavesAsPrintableAscii()
    {
        var all = new StringBuilder();
        // The counter is an int because a char would wrap from 65535 to 0 and the loop would never
        // end.
        for (var unit = 0; unit <= char.MaxValue; unit++)
        {
            all.Append((char)unit);
        }
        var text = NBSDKMiniJSON.Serialize(all.ToString());

        // In ascending order only 0xDBFF followed by 0xDC00 forms a surrogate pair; the other
        // surrogates stand alone and must still survive.
        Assert.DoesNotContain(text, c => c is < ' ' or > '~');
        Assert.Equal(all.ToString(), NBSDKMiniJSON.Deserialize(text));
    }

    /// <summary>
    /// These values are written with a fraction or an exponent, so they come back as doubles; 2.0
    /// would be written as 2 and read as an integer.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 3)]
    [InlineData(-123456789.123456789)]
    [InlineData(double.MaxValue)]
    [InlineData(double.Epsilon)]
    [InlineData(-1e-300)]
    [InlineData(1e20)]
    public void DoublesReadBackToTheSameValue(double value) =>
        Assert.Equal(value, NBSDKMiniJSON.Deserialize(NBSDKMiniJSON.Serialize(value)));

    [Fact]
    public void SelfContainingValuesAreRefusedInsteadOfOverflowingTheStack()
    {
        var list = new List<object?>();
        list.Add(list);
        var map = new Dictionary<string, object?>();
        map["self"] = map;

        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // writer has to notice the cycle itself, in lists and maps alike.
        Assert.Throws<InvalidOperationException>(() => NBSDKMiniJSON.Serialize(list));
        Assert.Throws<InvalidOperationException>(() => NBSDKMiniJSON.Serialize(map));
    }
}
