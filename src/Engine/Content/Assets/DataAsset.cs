using System.Text.Json;

namespace Engine.Content.Assets;

/// <summary>
/// An array of records read from JSON: <c>[...]</c> or <c>{"records": [...]}</c>. A record is any
/// JSON value: a string (a list of Lua script names), a number or an object of fields.
/// </summary>
public sealed class DataAsset
{
    public DataAsset(string name, IReadOnlyList<JsonElement> records)
    {
        Name = name;
        Records = records;
    }

    public string Name { get; }

    public IReadOnlyList<JsonElement> Records { get; }

    public int Count => Records.Count;

    public static DataAsset Parse(string name, ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = JsonElement.ParseValue(ref reader);
        var array = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("records", out var records) ? records : root;
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"Data asset '{name}' must be a JSON array or an object with a \"records\" array.");
        }

        return new DataAsset(name, [.. array.EnumerateArray()]);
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

    /// <summary>The records read as instances of a record type (properties matched by name, case-insensitively).</summary>
    public IReadOnlyList<T> As<T>()
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true, IncludeFields = true };
        return [.. Records.Select(r => r.Deserialize<T>(options)!)];
    }
}
