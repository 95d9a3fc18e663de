/*
 * Checks the JSON writer and its two readers by feeding the writer's own output back to them.
 * Seeded random trees are serialized, read with NBSDKMiniJSON and compared node by node through
 * AssertSame, while NBSDKJsonMapper has to reproduce the identical text. One fixed document is
 * then cut short and randomly damaged to show how incomplete or broken input is treated.
 * RandomValue and RandomMap call each other to build the trees, and the depth passed between them
 * is what ends that recursion.
 */
using System.Collections;
using System.Text;
using Host.Sdk;

namespace Host.Tests.Sdk;

public sealed class NBSDKMiniJSONRoundTripTests
{
    /// <summary>
    /// Holds one of each kind of value plus escapes and empty containers; -3000000000 lies below
    /// the int range, so reading it needs a long.
    /// </summary>
    private const string Answer =
        "{\"status\":\"0\",\"message\":\"\\u767b\\u5f55\\u6210\\u529f\",\"data\":{\"open_id\":\"u-1\","
        + "\"age\":17,\"balance\":-3000000000,\"ratio\":0.25,\"adult\":false,\"tags\":[\"a\\\"b\",null,[]],\"empty\":{}}}";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomValuesReadBackAsWritten(int seed)
    {
        // A fixed seed gives the same 50 values on each run, so a failure can be repeated.
        var random = new Random(seed);
        for (var i = 0; i < 50; i++)
        {
            var value = RandomValue(random, depth: 0);
            var text = NBSDKMiniJSON.Serialize(value);

            Assert.DoesNotContain(text, c => c is < ' ' or > '~');
            AssertSame(value, NBSDKMiniJSON.Deserialize(text));
            // The mapper may hand back null for the text "null", which the fallback turns into
            // that same text before comparing.
            Assert.Equal(text, NBSDKJsonMapper.ToObject(text)?.ToJson() ?? "null");
        }
    }

    [Fact]
    public void EveryTruncationOfAnObjectReadsAsNothing()
    {
        Assert.NotNull(NBSDKMiniJSON.Deserialize(Answer));
        // Lengths run from 0 to one short of the whole, and the last character is the brace
        // closing the root object, so each prefix is an unfinished document.
        for (var length = 0; length < Answer.Length; length++)
        {
            Assert.Null(NBSDKMiniJSON.Deserialize(Answer[..length]));
        }
    }

    [Fact]
    public void CorruptedTextNeverThrows()
    {
        var random = new Random(7);
        const string noise = "{}[],:\"\\u0aZ-.e1 tn";
        for (var i = 0; i < 5000; i++)
        {
            var text = new StringBuilder(Answer);
            // The upper bound is exclusive, so a text gets one to three edits and can never shrink
            // to nothing, which keeps random.Next(text.Length) a usable index.
            for (var change = random.Next(1, 4); change > 0; change--)
            {
                var at = random.Next(text.Length);
                switch (random.Next(3))
                {
                    case 0:
                        text.Remove(at, 1);
                        break;
                    case 1:
                        text.Insert(at, noise[random.Next(noise.Length)]);
                        break;
                    default:
                        text[at] = noise[random.Next(noise.Length)];
                        break;
                }
            }
            // There is no assertion because damaged text may still be valid JSON; an exception
            // from reading or from writing the result back is what fails the test.
            var value = NBSDKJsonMapper.ToObject(text.ToString());
            _ = value?.ToJson();
        }
    }

    private static object? RandomValue(Random random, int depth)
    {
        // Below depth 4 only picks 0 to 6 remain, which are all leaves. A container made at depth
        // 4 therefore gets only leaves at depth 5, and the recursion stops there.
        var pick = random.Next(depth > 4 ? 7 : 9);
        return pick switch
        {
            0 => null,
            1 => random.Next(2) == 0,
            2 => random.Next(int.MinValue, int.MaxValue),
            3 => random.NextInt64(long.MinValue, int.MinValue),
            4 => (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-30, 30)),
            5 or 6 => RandomText(random),
            7 => Enumerable.Range(0, random.Next(4)).Select(_ => RandomValue(random, depth + 1)).ToList(),
            _ => RandomMap(random, depth + 1),
        };
    }

    private static OrderedDictionary<string, object?> RandomMap(Random random, int depth)
    {
        var map = new OrderedDictionary<string, object?>();
        for (var i = random.Next(4); i > 0; i--)
        {
            // The indexer lets a repeated random key overwrite the earlier member, where Add would
            // throw, so a map can end up smaller than the count drawn.
            map[RandomText(random)] = RandomValue(random, depth);
        }
        return map;
    }

    // Mostly printable text, with escapes, control characters, Chinese and lone or paired surrogates.
    private static string RandomText(Random random)
    {
        var text = new StringBuilder();
        for (var i = random.Next(8); i > 0; i--)
        {
            // Surrogates are drawn one unit at a time from 0xD800 to 0xDFFF, so a valid pair
            // appears only when a high one happens to be followed by a low one.
            text.Append(random.Next(5) switch
            {
                0 => (char)random.Next(0, 0x20),
                1 => "\"\\/"[random.Next(3)],
                2 => (char)random.Next(0x4e00, 0x9fff),
                3 => (char)random.Next(0xd800, 0xe000),
                _ => (char)random.Next(0x20, 0x7f),
            });
        }
        return text.ToString();
    }

    // Doubles without a fraction are written as digits and read back as integers, so numbers compare by value.
    private static void AssertSame(object? expected, object? actual)
    {
        // The map case has to stay ahead of the list case, because OrderedDictionary also
        // implements IList and would otherwise be compared as a list.
        switch (expected)
        {
            case IDictionary map:
                var read = Assert.IsType<OrderedDictionary<string, object?>>(actual);
                // Comparing the key sequences checks member order as well as names, which the
                // lookups below would not notice.
                Assert.Equal(map.Keys.Cast<string>(), read.Keys);
                foreach (DictionaryEntry entry in map)
                {
                    AssertSame(entry.Value, read[(string)entry.Key]);
                }
                break;
            case IList list:
                var elements = Assert.IsType<List<object?>>(actual);
                Assert.Equal(list.Count, elements.Count);
                for (var i = 0; i < list.Count; i++)
                {
                    AssertSame(list[i], elements[i]);
                }
                break;
            case double number:
                // The value read may be a boxed int, long or double, and converting it first lets
                // 2.0 match an integer 2.
                Assert.Equal(number, Convert.ToDouble(actual));
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }
}
