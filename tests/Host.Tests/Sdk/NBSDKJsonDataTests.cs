/*
 * Pins down how NBSDKJsonData behaves as a scalar, an ordered object or a list. Its kind comes
 * from the constructor or, for an uninitialised value, from the first operation that needs an
 * object or a list. Most tests change a value and compare ToJson, which shows content and member
 * order at once. Casts to IDictionary, IList and the other collection interfaces reach operations
 * that the class's own members hide or type differently. Abc supplies a fresh three-member object
 * to the tests that need one.
 */
using System.Collections;
using System.Collections.Specialized;
using Host.Sdk;

namespace Host.Tests.Sdk;

public sealed class NBSDKJsonDataTests
{
    /// <summary>
    /// The message follows the operation attempted: string keys give this one, list operations the
    /// second, and counting, walking or copying the third.
    /// </summary>
    private const string NotADictionary = "Instance of JsonData is not a dictionary";
    private const string NotAList = "Instance of JsonData is not a list";
    private const string NotACollection = "The JsonData instance has to be initialized first";

    /// <summary>
    /// Builds a new object on each call, so a test may change it freely. The first write turns the
    /// empty value into an object.
    /// </summary>
    private static NBSDKJsonData Abc()
    {
        var data = new NBSDKJsonData();
        data["a"] = "1";
        data["b"] = "2";
        data["c"] = "3";
        return data;
    }

    /// <summary>
    /// A null string keeps the String kind but shows as empty text. Containers show a fixed label,
    /// not their JSON, and booleans use the .NET spelling "True" and "False".
    /// </summary>
    public static TheoryData<NBSDKJsonData, string, NBSDKJsonType> Kinds => new()
    {
        { new NBSDKJsonData("abc"), "abc", NBSDKJsonType.String },
        { new NBSDKJsonData((string?)null), "", NBSDKJsonType.String },
        { new NBSDKJsonData(12), "12", NBSDKJsonType.Int },
        { new NBSDKJsonData(-5000000000L), "-5000000000", NBSDKJsonType.Long },
        { new NBSDKJsonData(1.5), "1.5", NBSDKJsonType.Double },
        { new NBSDKJsonData(true), "True", NBSDKJsonType.Boolean },
        { new NBSDKJsonData(false), "False", NBSDKJsonType.Boolean },
        { Abc(), "JsonData object", NBSDKJsonType.Object },
        { new NBSDKJsonData(new List<int> { 1 }), "JsonData array", NBSDKJsonType.Array },
        { new NBSDKJsonData(), "Uninitialized JsonData", NBSDKJsonType.None },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ToStringGivesTheTextTheAnswerParsersCompare(NBSDKJsonData data, string expected, NBSDKJsonType kind)
    {
        // The text alone could not tell the number 12 from the string "12", so the kind is checked
        // too.
        Assert.Equal(kind, data.GetJsonType());
        Assert.Equal(expected, data.ToString());
    }

    [Fact]
    public void MissingMemberReadsAsEmptyTextAndLeavesTheObjectUnchanged()
    {
        var data = Abc();
        var before = data.ToJson();

        // The getter returns a String value with empty text instead of throwing or returning null.
        // That value is not stored, as the count and the JSON text show.
        var missing = data["nope"];

        Assert.Equal(NBSDKJsonType.String, missing.GetJsonType());
        Assert.Equal("", missing.ToString());
        Assert.False(data.Contains("nope"));
        Assert.Equal(3, data.Count);
        Assert.Equal(before, data.ToJson());
    }

    [Fact]
    public void AnEmptyValueBecomesAnObjectOrAnArrayOnFirstUse()
    {
        // Even a read or a Contains by string key turns an uninitialised value into an object, so
        // reading "x" changes the JSON from null to {}.
        var read = new NBSDKJsonData();
        Assert.Equal("", read["x"].ToString());
        Assert.Equal("{}", read.ToJson());

        var tested = new NBSDKJsonData();
        Assert.False(tested.Contains("x"));
        Assert.Equal(NBSDKJsonType.Object, tested.GetJsonType());

        var added = new NBSDKJsonData();
        // Add makes the value an array and returns the new element's index, here 0 and then 1.
        Assert.Equal(0, added.Add("x"));
        Assert.Equal(1, added.Add(2));
        Assert.Equal(@"[""x"",2]", added.ToJson());

        // Writing does not settle the kind; an untouched value is written as null.
        Assert.Equal("null", new NBSDKJsonData().ToJson());
    }

    /// <summary>
    /// Uninitialised values appear only under NotACollection, because a string-key read or an Add
    /// would turn them into an object or a list instead of failing. Abc is refused by Add, Insert
    /// and Remove by value, although positional reads and writes do work on objects.
    /// </summary>
    public static TheoryData<string, NBSDKJsonData, Action<NBSDKJsonData>> Misuses => new()
    {
        { NotADictionary, new NBSDKJsonData("text"), data => _ = data["status"] },
        { NotADictionary, new NBSDKJsonData(1), data => data["status"] = "0" },
        { NotADictionary, new NBSDKJsonData(new List<int>()), data => data.Contains("a") },
        { NotADictionary, new NBSDKJsonData(true), data => _ = ((IDictionary)data).Keys },
        { NotAList, Abc(), data => data.Add(1) },
        { NotAList, Abc(), data => data.Insert(0, 1) },
        { NotAList, Abc(), data => data.Remove("1") },
        { NotAList, new NBSDKJsonData("text"), data => _ = data[0] },
        { NotAList, new NBSDKJsonData("text"), data => data[0] = "x" },
        { NotAList, new NBSDKJsonData(2.5), data => data.Clear() },
        { NotAList, new NBSDKJsonData(2.5), data => data.RemoveAt(0) },
        { NotACollection, new NBSDKJsonData(), data => _ = data.Count },
        { NotACollection, new NBSDKJsonData("text"), data => _ = data.Count },
        { NotACollection, new NBSDKJsonData(7L), data => ((IEnumerable)data).GetEnumerator() },
        { NotACollection, new NBSDKJsonData(), data => ((ICollection)data).CopyTo(new object[1], 0) },
        { NotACollection, new NBSDKJsonData(false), data => _ = ((IList)data).IsReadOnly },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void OperationsOnTheWrongKindFailWithTheirMessage(string message, NBSDKJsonData data, Action<NBSDKJsonData> operation)
    {
        // Throws accepts exactly this exception type, not a derived one.
        var error = Assert.Throws<InvalidOperationException>(() => operation(data));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void MapKeysMustBeText()
    {
        // The IDictionary type matters: on NBSDKJsonData itself, data[1] would mean the second
        // position and not a key.
        IDictionary data = Abc();
        // Only the start is compared, since ArgumentException can append the parameter name to its
        // message.
        Assert.StartsWith("The key has to be a string", Assert.Throws<ArgumentException>(() => data[1] = "x").Message);
        Assert.Throws<ArgumentException>(() => data.Add(2, "x"));
        Assert.Throws<ArgumentException>(() => data.Contains(3));
        Assert.Equal("2", data["b"]!.ToString());
    }

    [Fact]
    public void ReplacingAMemberKeepsItsPlaceAndIndexWritesReplaceByPosition()
    {
        var data = Abc();
        data["b"] = "x";
        Assert.Equal(@"{""a"":""1"",""b"":""x"",""c"":""3""}", data.ToJson());

        // On an object a number addresses the member at that position: index 2 is "c", which keeps
        // its name and takes the value 30.
        data[2] = new NBSDKJsonData(30);
        Assert.Equal(@"{""a"":""1"",""b"":""x"",""c"":30}", data.ToJson());
        Assert.Equal("30", data["c"].ToString());
        Assert.Equal("x", data[1].ToString());

        // Removal gives up the member's place, so writing "a" again appends it after "c".
        data.RemoveAt(0);
        data["a"] = "back";
        Assert.Equal(@"{""b"":""x"",""c"":30,""a"":""back""}", data.ToJson());
    }

    [Fact]
    public void AbsentTextIsWrittenAsNull()
    {
        var data = new NBSDKJsonData();
        // The typed variable sends the null through the string conversion, whereas the bare null
        // below stores a null reference. Both are written as null.
        string? absent = null;
        data["text"] = absent;
        data["value"] = null!;
        data["list"] = new NBSDKJsonData(new List<string?> { null });
        Assert.Equal(@"{""text"":null,""value"":null,""list"":[null]}", data.ToJson());
        // A stored null reads back as a value with empty text, so callers can use ToString on it
        // without a null check.
        Assert.Equal("", data["value"].ToString());
    }

    [Fact]
    public void WrappingConvertsPlainValuesAndKeepsJsonValuesAsTheyAre()
    {
        var shared = new NBSDKJsonData("kept");
        // The object-typed dictionary allows the key 5, which is turned into the text "5" on
        // wrapping.
        var plain = new Dictionary<object, object?>
        {
            ["list"] = new object?[] { 1, 2L, 0.5, true, "s", shared, new Dictionary<string, object?>() },
            [5] = "keyed by text",
        };

        var data = new NBSDKJsonData(plain);

        Assert.Equal(@"{""list"":[1,2,0.5,true,""s"",""kept"",{}],""5"":""keyed by text""}", data.ToJson());
        // Values that are already NBSDKJsonData are kept by reference, not copied, so later
        // changes to shared show up here as well.
        Assert.Same(shared, data["list"][5]);
        // The kind follows the .NET type and not the size: 2L stays Long although it would fit an
        // int.
        Assert.Equal(NBSDKJsonType.Long, data["list"][1].GetJsonType());
        Assert.Same(shared, new NBSDKJsonData(new List<NBSDKJsonData> { shared })[0]);
    }

    /// <summary>
    /// Nothing is widened: float, char and short are refused even though a double or an int could
    /// hold them.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData('c')]
    [InlineData((short)3)]
    public void WrappingAnyOtherTypeFails(object value)
    {
        var error = Assert.Throws<ArgumentException>(() => new NBSDKJsonData(value));
        Assert.StartsWith("Unable to wrap the given object with JsonData", error.Message);
        Assert.Throws<ArgumentException>(() => new NBSDKJsonData().Add(DateTime.UnixEpoch));
    }

    [Fact]
    public void WrittenTextFollowsChangesToNestedValues()
    {
        var data = new NBSDKJsonData();
        var inner = new NBSDKJsonData();
        data["inner"] = inner;
        // inner is still uninitialised and is written as null. The parent holds a reference to it,
        // so the later changes to inner appear without touching data.
        Assert.Equal(@"{""inner"":null}", data.ToJson());

        inner["k"] = "v";
        Assert.Equal(@"{""inner"":{""k"":""v""}}", data.ToJson());

        // Clear removes the members but keeps the kind, which gives {} and not null.
        inner.Clear();
        Assert.Equal(@"{""inner"":{}}", data.ToJson());
    }

    [Fact]
    public void ASelfContainingValueCannotBeWritten()
    {
        var data = new NBSDKJsonData();
        data["self"] = data;
        // The cycle has to end in an exception that can be caught; endless recursion would
        // overflow the stack and end the process.
        Assert.Throws<InvalidOperationException>(() => data.ToJson());
    }

    [Fact]
    public void ElementsAreFoundByReferenceOrByTheirPlainValue()
    {
        var shared = new NBSDKJsonData(1);
        var data = new NBSDKJsonData(new List<object?> { "a", 1, 2L, 0.5, true, null, shared });
        IList list = data;

        // Plain values match by type and value, and the first match wins: 1 is found at index 1
        // although shared also holds 1 at index 6. The int 2 does not match 2L.
        Assert.Equal(1, list.IndexOf(1));
        Assert.Equal(2, list.IndexOf(2L));
        Assert.Equal(-1, list.IndexOf(2));
        Assert.Equal(5, list.IndexOf(null));
        Assert.Equal(6, list.IndexOf(shared));
        Assert.True(list.Contains(0.5));

        // Starting from seven elements, two removals leave five, "missing" changes nothing, and
        // the insert at the front makes six.
        data.Remove("a");
        data.Remove(true);
        data.Remove("missing");
        data.Insert(0, "z");
        Assert.Equal(@"[""z"",1,2,0.5,null,1]", data.ToJson());
        Assert.Equal(6, data.GetList()!.Count);
        Assert.Null(Abc().GetList());
    }

    [Fact]
    public void TheMapAndTheMemberOrderStayTheSameThroughEveryMapOperation()
    {
        var data = Abc();
        IOrderedDictionary map = data;

        // The order goes from a, b, c to a, first-b, b, c; removing "a" moves first-b to position
        // 0, where the next write replaces its value.
        map.Insert(1, "first-b", "x");
        map.Remove("a");
        map[0] = "replaced";
        map.Add("d", 4);
        // A duplicate key or a position past the end is refused, and the JSON below shows that
        // these failures leave nothing behind.
        Assert.Throws<ArgumentException>(() => map.Add("d", 5));
        Assert.Throws<ArgumentException>(() => map.Insert(0, "c", 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.Insert(9, "e", 5));

        Assert.Equal(@"{""first-b"":""replaced"",""b"":""2"",""c"":""3"",""d"":4}", data.ToJson());
        Assert.Equal(new[] { "first-b", "b", "c", "d" }, map.Keys.Cast<string>());
        Assert.Equal(4, data.Count);
        Assert.True(map.Contains("d"));
        Assert.False(data.Contains("a"));

        map.RemoveAt(3);
        // A removal by position must clear the key lookup too, not only the order.
        Assert.False(data.Contains("d"));
        ((IDictionary)data).Clear();
        Assert.Equal("{}", data.ToJson());
    }

    [Fact]
    public void MembersAreWalkedInInsertionOrder()
    {
        var data = Abc();
        data["b"] = "two";

        var walked = new List<string>();
        // The IDictionary enumerator exposes Key, Value and Entry, and the loop checks that they
        // agree with Current at each step.
        var members = ((IDictionary)data).GetEnumerator();
        Assert.IsType<OrderedDictionaryEnumerator>(members);
        while (members.MoveNext())
        {
            Assert.Equal(members.Key, members.Entry.Key);
            Assert.Same(members.Value, ((DictionaryEntry)members.Current).Value);
            walked.Add($"{members.Key}={members.Value}");
        }
        members.Reset();
        Assert.True(members.MoveNext());
        Assert.Equal("a", members.Key);
        Assert.Equal(["a=1", "b=two", "c=3"], walked);

        // Copying starts at index 1, so the three members fill slots 1 to 3 and "c" lands in the
        // last.
        var entries = new object[4];
        ((ICollection)data).CopyTo(entries, 1);
        Assert.Equal("c", ((DictionaryEntry)entries[3]).Key);
        Assert.Equal(["a", "b", "c"], ((IEnumerable)data).Cast<DictionaryEntry>().Select(entry => (string)entry.Key));
    }

    [Fact]
    public void ChangingAnObjectWhileWalkingItFails()
    {
        var data = Abc();
        var members = ((IDictionary)data).GetEnumerator();
        members.MoveNext();
        // Adding a member invalidates the running enumerator, so the next MoveNext throws instead
        // of walking a changed object.
        data["new"] = "x";
        Assert.Throws<InvalidOperationException>(() => members.MoveNext());
    }
}
