using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Json;

/// <summary>
/// Reads and writes plain records as JSON: members go into fields and read-write properties of the
/// same name (case matters; see <see cref="RecordMembers"/> for which ones), absent members keep the
/// value the record's constructor and initialisers gave, unknown members are skipped, enums are
/// numbers, and members are written in declaration order. Malformed JSON throws a
/// <see cref="JsonException"/> that names the record type and the position.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return JsonSerializer.Deserialize(json, type, Compact) ?? throw new JsonException("The JSON is null, not a record.");
        }
        catch (JsonException e)
        {
            throw Malformed(type, e);
        }
    }

    /// <summary>
    /// Reads the members present in the JSON into an existing object; the others keep their current
    /// values. Nothing changes when the JSON is malformed. Nested records are read anew.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var info = Compact.GetTypeInfo(type);
        if (type.IsValueType || info.Kind != JsonTypeInfoKind.Object)
        {
            throw new ArgumentException($"Only class records can be overwritten, not {type.Name}.", nameof(target));
        }

        var assignments = new List<(JsonPropertyInfo Member, object? Value)>();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"Expected a JSON object, found {document.RootElement.ValueKind}.");
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                var member = FindMember(info, entry.Name);
                if (member is not null)
                {
                    assignments.Add((member, entry.Value.Deserialize(member.PropertyType, Compact)));
                }
            }
        }
        catch (JsonException e)
        {
            throw Malformed(type, e);
        }

        foreach (var (member, value) in assignments)
        {
            member.Set!(target, value);
        }
    }

    /// <summary>
    /// Readies the reading and writing of a record type, which the first use would otherwise pay for on its own
    /// thread: the serializer builds a reader and writer for each member and compiles them. Call it on a worker
    /// thread ahead of that use; the type needs a constructor without parameters.
    /// </summary>
    public static void Prepare(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var create = Compact.GetTypeInfo(type).CreateObject
            ?? throw new ArgumentException($"{type.Name} has no constructor without parameters.", nameof(type));
        FromJson(ToJson(create()), type);
    }

    public static string ToJson(object? value, bool pretty = false) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), pretty ? Indented : Compact);

    private static JsonPropertyInfo? FindMember(JsonTypeInfo info, string name)
    {
        foreach (var member in info.Properties)
        {
            if (member.Name == name)
            {
                return member;
            }
        }

        return null;
    }

    private static JsonException Malformed(Type type, JsonException inner) =>
        new($"Cannot read a {type.Name} from this JSON: {inner.Message}", inner.Path, inner.LineNumber, inner.BytePositionInLine, inner);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RecordMembers.Apply } },
        };
        options.MakeReadOnly();
        return options;
    }
}
