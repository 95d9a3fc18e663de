using System.Text.Json;
using Engine.Content.Serialization;
using Engine.Scene;

namespace Engine.Content.Assets;

/// <summary>
/// An array of records read from JSON: <c>[...]</c> or <c>{"records": [...]}</c>. A record is any
/// JSON value: a string (a list of Lua script names), a number or an object of fields, whose
/// <c>{"$asset": "key"}</c> values name assets loaded with this one.
/// </summary>
public sealed class DataAsset
{
    private readonly IAssetResolver? _assets;

    public DataAsset(string name, IReadOnlyList<JsonElement> records, IAssetResolver? assets = null)
    {
        Name = name;
        Records = records;
        _assets = assets;
    }

    public string Name { get; }

    public IReadOnlyList<JsonElement> Records { get; }

    public int Count => Records.Count;

    /// <summary>Reads the records; <paramref name="assets"/> resolves the asset keys they name.</summary>
    public static DataAsset Parse(string name, ReadOnlySpan<byte> json, IAssetResolver? assets = null)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = JsonElement.ParseValue(ref reader);
        var array = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("records", out var records) ? records : root;
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"Data asset '{name}' must be a JSON array or an object with a \"records\" array.");
        }

        return new DataAsset(name, [.. array.EnumerateArray()], assets);
    }

    /// <summary>The records as strings: string records as they are, or one field of object records.</summary>
    public IReadOnlyList<string> Strings(string? field = null)
    {
        var list = new List<string>(Records.Count);
        foreach (var record in Records)
        {
            var value = field is null ? record : record.GetProperty(field);
            list.Add(value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText());
        }

        return list;
    }

    /// <summary>
    /// The records read as <typeparamref name="T"/>, fresh on every call. An object record fills
    /// the public fields of a plain class or struct (names matched ignoring case); a field whose
    /// value is <c>{"$asset": "key"}</c> gets that loaded asset if it is of the field's type.
    /// Other records read as the value they are (a string, a number, an asset reference).
    /// </summary>
    public IReadOnlyList<T> As<T>()
    {
        var reader = new FieldReader(null, _assets) { MatchNamesIgnoringCase = true };
        var list = new List<T>(Records.Count);
        for (var i = 0; i < Records.Count; i++)
        {
            try
            {
                list.Add(Read<T>(reader, Records[i]));
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or MissingMethodException)
            {
                throw new InvalidDataException($"Record {i} of data asset '{Name}' cannot be read as {typeof(T).Name}: {e.Message}", e);
            }
        }

        return list;
    }

    // The record type is the caller's, not the content's choice, so a plain class needs no [Serializable] here.
    private static T Read<T>(FieldReader reader, JsonElement record)
    {
        var type = typeof(T);
        var plainClass = type.IsClass && type != typeof(string) && !type.IsArray && !type.IsGenericType && !typeof(EngineObject).IsAssignableFrom(type);
        if (plainClass && record.ValueKind == JsonValueKind.Object && !record.TryGetProperty(FieldReader.AssetMember, out _))
        {
            var value = Activator.CreateInstance(type, nonPublic: true)!;
            reader.ReadFields(value, record);
            return (T)value;
        }

        return (T)reader.ReadValue(record, type)!;
    }
}
