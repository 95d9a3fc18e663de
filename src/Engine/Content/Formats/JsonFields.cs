/*
 * Checks the kind of a JSON element before reading it, so that bad content ends in an
 * InvalidDataException that carries the caller's "where" text. Required and TryGet fetch a member
 * from an object, and String, Single, Enum and Array turn an element into a typed value or an
 * enumerator. No state changes between calls; the caller builds the "where" text and passes it
 * down.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Content.Formats;

/// <summary>Typed reads of members of content JSON that fail with what was wrong and where, not a bare key error.</summary>
internal static class JsonFields
{
    public static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonElement Required(JsonElement obj, string name, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where} must be a JSON object, found {obj.ValueKind}.");
        }

        return obj.TryGetProperty(name, out var value) ? value : throw new InvalidDataException($"{where} has no \"{name}\".");
    }

    /// <summary>
    /// An explicit null counts as absent, so {"scale": null} takes the caller's default just as a
    /// missing scale does. An element that is not an object gives false instead of throwing.
    /// </summary>
    public static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public static string String(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new InvalidDataException($"{where} must be a string, found {value.ValueKind}.");

    /// <summary>A number; the strings "Infinity" and "-Infinity" stand for what JSON cannot write (a step tangent).</summary>
    public static float Single(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.Number => value.GetSingle(),
        JsonValueKind.String when float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsInfinity(f) => f,
        _ => throw new InvalidDataException($"{where} must be a number, found {value.ValueKind} {value.GetRawText()}."),
    };

    /// <summary>
    /// TryParse accepts digit strings as well as names, so IsDefined is needed to turn away a
    /// number such as "99" that no member has.
    /// </summary>
    public static TEnum Enum<TEnum>(JsonElement value, string where)
        where TEnum : struct, System.Enum =>
        value.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(value.GetString(), ignoreCase: true, out var parsed) && System.Enum.IsDefined(parsed)
            ? parsed
            : throw new InvalidDataException($"{where} must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, found {value.GetRawText()}.");

    public static JsonElement.ArrayEnumerator Array(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new InvalidDataException($"{where} must be an array, found {value.ValueKind}.");
}
