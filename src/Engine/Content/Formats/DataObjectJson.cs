/*
 * Creates a DataObject of the type named in a JSON asset and fills its fields. Read parses the
 * bytes, has ReadShape check the outer form, asks the caller's findType for the type, then
 * constructs the object and hands it to FieldReader. Shape and type are settled before anything is
 * constructed.
 */
using System.Text.Json;
using Engine.Content.Assets;
using Engine.Content.Serialization;

namespace Engine.Content.Formats;

/// <summary>
/// The form of an <c>object</c> asset: <c>{"type": "Full.Type.Name", "fields": {...}}</c>, the
/// type a <see cref="DataObject"/> subclass with a public constructor taking nothing.
/// </summary>
public static class DataObjectJson
{
    public const string TypeMember = "type";
    public const string FieldsMember = "fields";

    /// <summary>The type name and the fields, or an error naming what is missing.</summary>
    public static (string TypeName, JsonElement Fields) ReadShape(JsonElement root, string name)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(TypeMember, out var type) || type.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(type.GetString()))
        {
            throw new InvalidDataException($"The object asset '{name}' needs \"{TypeMember}\": \"Full.Type.Name\".");
        }

        // Without the member, the default element has the kind Undefined. That is accepted, and
        // Read then skips FieldReader; an explicit null is refused.
        var fields = root.TryGetProperty(FieldsMember, out var f) ? f : default;
        if (fields.ValueKind is not (JsonValueKind.Object or JsonValueKind.Undefined))
        {
            throw new InvalidDataException($"\"{FieldsMember}\" of the object asset '{name}' must be an object.");
        }

        return (type.GetString()!, fields);
    }

    public static DataObject Read(ReadOnlySpan<byte> json, string name, IAssetResolver? assets, Func<string, Type?> findType)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // ParseValue returns an element that owns its data, so there is no document to dispose.
        var root = JsonElement.ParseValue(ref reader);
        var (typeName, fields) = ReadShape(root, name);
        var type = findType(typeName) ?? throw new InvalidDataException($"The object asset '{name}' names the type '{typeName}', which this build does not have.");
        // These tests come before CreateInstance and the cast, so an unsuitable type gives an
        // error naming the asset.
        if (!typeof(DataObject).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidDataException($"The object asset '{name}' names '{typeName}', which is no data object type with a public constructor taking nothing.");
        }

        var target = (DataObject)Activator.CreateInstance(type)!;
        target.Name = name;
        if (fields.ValueKind == JsonValueKind.Object)
        {
            try
            {
                new FieldReader(null, assets).ReadFields(target, fields);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException)
            {
                // Adds the asset and type to the message and keeps the first exception as the
                // inner one; other exception kinds pass through unwrapped.
                throw new InvalidDataException($"The object asset '{name}' ({typeName}): {e.Message}", e);
            }
        }

        return target;
    }
}
