using System.Collections;
using System.Collections.Specialized;
using System.Globalization;

namespace Host.Sdk;

/// <summary>
/// One JSON value of the publisher SDK payloads. Request payloads are built in it and answer texts
/// are read through it. An empty value becomes an object or an array on its first member or element
/// operation. Reading a missing member yields "" so that answer parsers see absent members as empty
/// text. Main thread only.
/// </summary>
public sealed partial class NBSDKJsonData : IList, IOrderedDictionary
{
    private const string NotADictionary = "Instance of JsonData is not a dictionary";
    private const string NotAList = "Instance of JsonData is not a list";
    private const string NotACollection = "The JsonData instance has to be initialized first";
    private const string KeyNotAString = "The key has to be a string";
    private const string CannotWrap = "Unable to wrap the given object with JsonData";

    private List<NBSDKJsonData>? inst_array;
    private bool inst_boolean;
    private double inst_double;
    private int inst_int;
    private long inst_long;
    private Dictionary<string, NBSDKJsonData>? inst_object;
    private string? inst_string;
    private string? json;
    private NBSDKJsonType type;
    private List<KeyValuePair<string, NBSDKJsonData>>? object_list;

    /// <summary>An empty value (kind <see cref="NBSDKJsonType.None"/>).</summary>
    public NBSDKJsonData()
    {
    }

    /// <summary>A text value; an absent text is written as <c>null</c>.</summary>
    public NBSDKJsonData(string? value)
    {
        type = NBSDKJsonType.String;
        inst_string = value;
    }

    public NBSDKJsonData(bool value)
    {
        type = NBSDKJsonType.Boolean;
        inst_boolean = value;
    }

    public NBSDKJsonData(double value)
    {
        type = NBSDKJsonType.Double;
        inst_double = value;
    }

    public NBSDKJsonData(int value)
    {
        type = NBSDKJsonType.Int;
        inst_int = value;
    }

    public NBSDKJsonData(long value)
    {
        type = NBSDKJsonType.Long;
        inst_long = value;
    }

    /// <summary>
    /// Wraps a plain value: a boolean, double, 32- or 64-bit integer or text becomes the matching
    /// kind, a list an array and a map an object whose elements and members are wrapped one by one.
    /// Values that already are JSON values are kept as they are.
    /// </summary>
    /// <exception cref="ArgumentException">The value is of any other type.</exception>
    public NBSDKJsonData(object? value)
        : this(value, 0)
    {
    }

    private NBSDKJsonData(object? value, int depth)
    {
        NBSDKMiniJSON.CheckDepth(depth);
        switch (value)
        {
            case NBSDKJsonData data:
                Adopt(data);
                break;
            case null:
            case string:
                type = NBSDKJsonType.String;
                inst_string = (string?)value;
                break;
            case bool boolean:
                type = NBSDKJsonType.Boolean;
                inst_boolean = boolean;
                break;
            case double number:
                type = NBSDKJsonType.Double;
                inst_double = number;
                break;
            case int number:
                type = NBSDKJsonType.Int;
                inst_int = number;
                break;
            case long number:
                type = NBSDKJsonType.Long;
                inst_long = number;
                break;
            case IDictionary map:
                var (members, order) = EnsureDictionary();
                foreach (DictionaryEntry entry in map)
                {
                    var name = entry.Key.ToString() ?? "";
                    SetMember(members, order, name, Wrap(entry.Value, depth + 1));
                }
                break;
            case IList list:
                var elements = EnsureList();
                foreach (var element in list)
                {
                    elements.Add(Wrap(element, depth + 1));
                }
                break;
            default:
                throw new ArgumentException(CannotWrap, nameof(value));
        }
    }

    public static implicit operator NBSDKJsonData(string? value) => new(value);

    /// <summary>The member called <paramref name="prop_name"/>; a missing one reads as "" without being added.</summary>
    /// <exception cref="InvalidOperationException">This value is neither empty nor an object.</exception>
    public NBSDKJsonData this[string prop_name]
    {
        get
        {
            var (members, _) = EnsureDictionary();
            return members.TryGetValue(prop_name, out var value) ? value : new NBSDKJsonData("");
        }
        set
        {
            var (members, order) = EnsureDictionary();
            SetMember(members, order, prop_name, Wrap(value, 0));
            json = null;
        }
    }

    /// <summary>
    /// The element at <paramref name="index"/>; on an object, the value of the member at that position.
    /// </summary>
    /// <exception cref="InvalidOperationException">This value is neither empty, an array nor an object.</exception>
    public NBSDKJsonData this[int index]
    {
        get
        {
            if (type == NBSDKJsonType.Object)
            {
                return EnsureDictionary().Order[index].Value;
            }
            return EnsureList()[index];
        }
        set
        {
            var wrapped = Wrap(value, 0);
            if (type == NBSDKJsonType.Object)
            {
                var (members, order) = EnsureDictionary();
                var name = order[index].Key;
                order[index] = new KeyValuePair<string, NBSDKJsonData>(name, wrapped);
                members[name] = wrapped;
            }
            else
            {
                EnsureList()[index] = wrapped;
            }
            json = null;
        }
    }

    /// <summary>Members of an object or elements of an array.</summary>
    /// <exception cref="InvalidOperationException">This value is neither an object nor an array.</exception>
    public int Count => type switch
    {
        NBSDKJsonType.Object => EnsureDictionary().Members.Count,
        NBSDKJsonType.Array => EnsureList().Count,
        _ => throw new InvalidOperationException(NotACollection),
    };

    /// <summary>The kind of value held.</summary>
    public NBSDKJsonType GetJsonType() => type;

    /// <summary>Appends an element (wrapped as by the wrapping constructor) and returns its index.</summary>
    public int Add(object? value)
    {
        var elements = EnsureList();
        elements.Add(Wrap(value, 0));
        json = null;
        return elements.Count - 1;
    }

    public void Insert(int index, object? value)
    {
        EnsureList().Insert(index, Wrap(value, 0));
        json = null;
    }

    /// <summary>Removes the first element that is <paramref name="value"/> or holds the same plain value.</summary>
    public void Remove(object? value)
    {
        var index = IndexOfElement(value);
        if (index >= 0)
        {
            EnsureList().RemoveAt(index);
            json = null;
        }
    }

    /// <summary>Removes the element at <paramref name="index"/>; on an object, the member at that position.</summary>
    public void RemoveAt(int index)
    {
        if (type == NBSDKJsonType.Object)
        {
            var (members, order) = EnsureDictionary();
            members.Remove(order[index].Key);
            order.RemoveAt(index);
        }
        else
        {
            EnsureList().RemoveAt(index);
        }
        json = null;
    }

    /// <summary>Removes every member of an object or every element of an array.</summary>
    public void Clear()
    {
        if (type == NBSDKJsonType.Object)
        {
            ClearMembers();
            return;
        }
        EnsureList().Clear();
        json = null;
    }

    /// <summary>Whether the object has a member called <paramref name="name"/>.</summary>
    public bool Contains(string name) => EnsureDictionary().Members.ContainsKey(name);

    /// <summary>The elements of an array; null for any other kind.</summary>
    public IReadOnlyList<NBSDKJsonData>? GetList() => type == NBSDKJsonType.Array ? inst_array : null;

    /// <summary>
    /// Writes the value as JSON text and keeps the text. A plain value's text is reused; an object's
    /// or array's text is written afresh every time, since a nested value may have changed meanwhile.
    /// </summary>
    /// <exception cref="InvalidOperationException">The value nests too deeply or contains itself.</exception>
    public string ToJson()
    {
        if (json is not null && type is not (NBSDKJsonType.Object or NBSDKJsonType.Array))
        {
            return json;
        }
        json = NBSDKMiniJSON.Serialize(ToPlainValue(0));
        return json;
    }

    /// <summary>
    /// The text of a text value (an absent one reads as ""), digits of an integer, the shortest form of a
    /// double, "True"/"False" of a boolean, and a fixed description for the other kinds.
    /// </summary>
    public override string ToString() => type switch
    {
        NBSDKJsonType.String => inst_string ?? "",
        NBSDKJsonType.Int => inst_int.ToString(CultureInfo.InvariantCulture),
        NBSDKJsonType.Long => inst_long.ToString(CultureInfo.InvariantCulture),
        NBSDKJsonType.Double => inst_double.ToString(CultureInfo.InvariantCulture),
        NBSDKJsonType.Boolean => inst_boolean.ToString(),
        NBSDKJsonType.Object => "JsonData object",
        NBSDKJsonType.Array => "JsonData array",
        _ => "Uninitialized JsonData",
    };

    /// <summary>The value as maps (in member order), lists, text, numbers and booleans.</summary>
    internal object? ToPlainValue(int depth)
    {
        NBSDKMiniJSON.CheckDepth(depth);
        switch (type)
        {
            case NBSDKJsonType.Object:
                var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
                foreach (var (name, value) in EnsureDictionary().Order)
                {
                    map.Add(name, value.ToPlainValue(depth + 1));
                }
                return map;
            case NBSDKJsonType.Array:
                return EnsureList().Select(element => element.ToPlainValue(depth + 1)).ToList();
            case NBSDKJsonType.String:
                return inst_string;
            case NBSDKJsonType.Int:
                return inst_int;
            case NBSDKJsonType.Long:
                return inst_long;
            case NBSDKJsonType.Double:
                return inst_double;
            case NBSDKJsonType.Boolean:
                return inst_boolean;
            default:
                return null;
        }
    }

    private static NBSDKJsonData Wrap(object? value, int depth) =>
        value as NBSDKJsonData ?? new NBSDKJsonData(value, depth);

    private static void SetMember(
        Dictionary<string, NBSDKJsonData> members,
        List<KeyValuePair<string, NBSDKJsonData>> order,
        string name,
        NBSDKJsonData value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var entry = new KeyValuePair<string, NBSDKJsonData>(name, value);
        if (members.TryAdd(name, value))
        {
            order.Add(entry);
            return;
        }
        members[name] = value;
        order[order.FindIndex(pair => pair.Key == name)] = entry;
    }

    private void Adopt(NBSDKJsonData source)
    {
        type = source.type;
        inst_boolean = source.inst_boolean;
        inst_double = source.inst_double;
        inst_int = source.inst_int;
        inst_long = source.inst_long;
        inst_string = source.inst_string;
        inst_array = source.inst_array is null ? null : [.. source.inst_array];
        inst_object = source.inst_object is null ? null : new Dictionary<string, NBSDKJsonData>(source.inst_object, StringComparer.Ordinal);
        object_list = source.object_list is null ? null : [.. source.object_list];
    }

    private (Dictionary<string, NBSDKJsonData> Members, List<KeyValuePair<string, NBSDKJsonData>> Order) EnsureDictionary()
    {
        if (type == NBSDKJsonType.None)
        {
            type = NBSDKJsonType.Object;
            inst_object = new Dictionary<string, NBSDKJsonData>(StringComparer.Ordinal);
            object_list = [];
            json = null;
        }
        if (type != NBSDKJsonType.Object)
        {
            throw new InvalidOperationException(NotADictionary);
        }
        return (inst_object!, object_list!);
    }

    private List<NBSDKJsonData> EnsureList()
    {
        if (type == NBSDKJsonType.None)
        {
            type = NBSDKJsonType.Array;
            inst_array = [];
            json = null;
        }
        if (type != NBSDKJsonType.Array)
        {
            throw new InvalidOperationException(NotAList);
        }
        return inst_array!;
    }

    private void EnsureCollection()
    {
        if (type is not (NBSDKJsonType.Object or NBSDKJsonType.Array))
        {
            throw new InvalidOperationException(NotACollection);
        }
    }

    private void ClearMembers()
    {
        var (members, order) = EnsureDictionary();
        members.Clear();
        order.Clear();
        json = null;
    }

    private int IndexOfElement(object? value)
    {
        var elements = EnsureList();
        if (value is NBSDKJsonData data)
        {
            return elements.IndexOf(data);
        }
        return elements.FindIndex(element => element.HoldsPlain(value));
    }

    private bool HoldsPlain(object? value) => type switch
    {
        NBSDKJsonType.String => value is null or string && (string?)value == inst_string,
        NBSDKJsonType.Int => value is int number && number == inst_int,
        NBSDKJsonType.Long => value is long number && number == inst_long,
        NBSDKJsonType.Double => value is double number && number.Equals(inst_double),
        NBSDKJsonType.Boolean => value is bool boolean && boolean == inst_boolean,
        _ => false,
    };

    private static string KeyText(object key) =>
        key as string ?? throw new ArgumentException(KeyNotAString, nameof(key));
}
