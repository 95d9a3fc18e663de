/*
 * Converts JSON into the values of saved fields by walking the target's type rather than the JSON.
 * ReadFields asks SerializedFields which fields exist, ReadField adds the field's name to
 * conversion errors, and ReadValue picks the conversion from the declared type. Lists and records
 * lead back into ReadValue and ReadFields, so nesting is handled by recursion. References are
 * passed to the two resolvers given to the constructor. FieldWriter produces the matching form and
 * uses the same member names.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Content.Serialization;

/// <summary>
/// Reads saved fields (<see cref="SerializedFields"/>) from JSON: numbers, strings, enums (by name or
/// value), vectors, colours, rects and gradients, arrays and lists, plain <see cref="SerializableAttribute"/>
/// classes (a <c>"$type"</c> member picks a subclass), scene objects and components inside the
/// same prefab (<c>{"$ref": id}</c>) and assets (<c>{"$asset": "key"}</c>). Names not among the
/// saved fields are ignored, so content outlives a removed field.
/// </summary>
public sealed class FieldReader
{
    public const string ReferenceMember = "$ref";
    public const string AssetMember = "$asset";
    public const string TypeMember = "$type";

    /// <summary>
    /// Either resolver may be null where content has no such references; the error comes only when
    /// a reference is actually met.
    /// </summary>
    private readonly IObjectResolver? _objects;
    private readonly IAssetResolver? _assets;

    public FieldReader(IObjectResolver? objects, IAssetResolver? assets)
    {
        _objects = objects;
        _assets = assets;
    }

    /// <summary>
    /// Whether a field also takes a member whose name differs from it only in case ("key" for
    /// <c>Key</c>): data records written for scripts use their own casing. Prefabs match exactly.
    /// </summary>
    public bool MatchNamesIgnoringCase { get; init; }

    /// <summary>Sets every saved field of the target that the JSON object names.</summary>
    public void ReadFields(object target, JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"The fields of {target.GetType().FullName} must be a JSON object.");
        }

        foreach (var field in SerializedFields.Of(target.GetType()))
        {
            // The exact name wins. The slower scan that ignores case runs only when that fails and
            // the option is on. A field the JSON doesn't name keeps its present value.
            if (fields.TryGetProperty(field.Name, out var value) || (MatchNamesIgnoringCase && TryGetIgnoringCase(fields, field.Name, out value)))
            {
                field.SetValue(target, ReadField(field, value));
            }
        }
    }

    /// <summary>
    /// The order of the tests matters: the special cases have to come before ReadRecord, which
    /// takes whatever is left as an object with fields. Conversion errors such as FormatException
    /// leave here unwrapped, and ReadField gives them their context.
    /// </summary>
    public object? ReadValue(JsonElement json, Type type)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null in a value type becomes its default, so an int field gets 0 rather than an
            // error.
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        if (type == typeof(string))
        {
            return json.GetString();
        }

        if (type == typeof(bool))
        {
            return json.GetBoolean();
        }

        if (type.IsEnum)
        {
            // Enum.Parse also accepts combined flags such as "A, B", the form ToString gives in
            // FieldWriter.
            return json.ValueKind == JsonValueKind.String
                ? Enum.Parse(type, json.GetString()!, ignoreCase: true)
                : Enum.ToObject(type, json.GetInt64());
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            // Whole numbers pass through long, and ChangeType checks the range: 300 for a byte
            // field throws OverflowException, and 1.5 already fails in GetInt64. Both reach the
            // caller of ReadFields as InvalidDataException.
            return type == typeof(float) || type == typeof(double) || type == typeof(decimal)
                ? Convert.ChangeType(json.GetDouble(), type, CultureInfo.InvariantCulture)
                : Convert.ChangeType(json.GetInt64(), type, CultureInfo.InvariantCulture);
        }

        // These types are structs apart from Gradient, so ReadRecord would otherwise accept them
        // but demand an object, and arrays such as [1, 2] would fail.
        if (ReadMathsValue(json, type, out var maths))
        {
            return maths;
        }

        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadObjectReference(json, type);
        }

        // Tested before arrays, lists and records, so a field of any of these types can take its
        // whole value from an asset.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty(AssetMember, out var key))
        {
            return (_assets ?? throw new InvalidDataException($"The asset '{key.GetString()}' is referenced where no assets can be resolved."))
                .ResolveAsset(key.GetString()!, type);
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = ReadItems(json, element);
            var array = Array.CreateInstance(element, items.Count);
            // CopyTo unboxes each item into the typed array. A JSON null among value type items is
            // already a default instance by now, so it can't break the copy.
            items.CopyTo(array, 0);
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(json, type.GetGenericArguments()[0]))
            {
                list.Add(item);
            }

            return list;
        }

        return ReadRecord(json, type);
    }

    private object? ReadField(FieldInfo field, JsonElement value)
    {
        try
        {
            // An InvalidDataException from a nested field isn't in the filter below and passes
            // through unchanged, so the message names the innermost field that failed.
            return ReadValue(value, field.FieldType);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException or OverflowException or ArgumentException or KeyNotFoundException)
        {
            throw new InvalidDataException($"The field '{field.Name}' of {field.DeclaringType?.FullName} cannot be read from {value.ValueKind}: {e.Message}", e);
        }
    }

    private ArrayList ReadItems(JsonElement json, Type element)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"Expected an array of {element.Name}, found {json.ValueKind}.");
        }

        var items = new ArrayList(json.GetArrayLength());
        foreach (var item in json.EnumerateArray())
        {
            items.Add(ReadValue(item, element));
        }

        return items;
    }

    private object? ReadObjectReference(JsonElement json, Type type)
    {
        // A JSON null never gets here, since ReadValue has already returned null for it; anything
        // else without the member is an error.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(ReferenceMember, out var id))
        {
            throw new InvalidDataException($"A reference to a {type.Name} must be {{\"{ReferenceMember}\": id}}.");
        }

        return (_objects ?? throw new InvalidDataException("An object reference appears where no objects can be resolved."))
            .ResolveObject(id.GetInt64(), type);
    }

    private object ReadRecord(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"A {type.Name} must be a JSON object, found {json.ValueKind}.");
        }

        if (json.TryGetProperty(TypeMember, out var typeName))
        {
            var actual = TypeRegistry.Get(typeName.GetString()!);
            // The subclass replaces the declared type before the check below, so the type actually
            // created is the one that must be marked; a mark on its base class doesn't count.
            type = type.IsAssignableFrom(actual) ? actual : throw new InvalidDataException($"'{actual.FullName}' is not a {type.FullName}.");
        }

        if (!type.IsValueType && !type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            throw new InvalidDataException($"{type.FullName} is not marked [Serializable], so content cannot create it.");
        }

        // A struct is created boxed, and ReadFields sets the fields on that same box, so the
        // values aren't lost in a copy.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        ReadFields(record, json);

        // Fields bypass the curve's constructor, which keeps its keys in time order; evaluation relies on it.
        if (record is Curve curve)
        {
            curve.Keys = [.. curve.Keys.OrderBy(k => k.Time)];
        }

        return record;
    }

    private static bool TryGetIgnoringCase(JsonElement fields, string name, out JsonElement value)
    {
        // With several members that differ only in case, the first in document order is taken.
        foreach (var property in fields.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>
    /// False means the type isn't one of these, so ReadValue goes on with its other tests. A
    /// malformed value doesn't give false but throws from JsonValues.
    /// </summary>
    private static bool ReadMathsValue(JsonElement json, Type type, out object? value)
    {
        value = type switch
        {
            _ when type == typeof(Vector2) => JsonValues.Vector2(json),
            _ when type == typeof(Vector3) => JsonValues.Vector3(json),
            _ when type == typeof(Vector4) => JsonValues.Vector4(json),
            _ when type == typeof(Quaternion) => JsonValues.Quaternion(json),
            _ when type == typeof(Color) => JsonValues.Color(json),
            _ when type == typeof(Color32) => JsonValues.Color32(json),
            _ when type == typeof(Rect) => JsonValues.Rect(json),
            _ when type == typeof(Gradient) => JsonValues.Gradient(json),
            _ => null,
        };
        return value is not null;
    }
}
