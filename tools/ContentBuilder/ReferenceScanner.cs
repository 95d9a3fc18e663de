/*
 * Collects asset references from raw JSON by a recursive walk over objects and arrays. Keys come
 * back in document order, and a key named twice is listed twice.
 */
using System.Text.Json;
using Engine.Content.Serialization;

namespace ContentBuilder;

/// <summary>Finds the asset keys a JSON asset names as <c>{"$asset": "key"}</c>, at any depth.</summary>
public static class ReferenceScanner
{
    public static IEnumerable<string> Scan(byte[] json)
    {
        // Malformed JSON throws a JsonException to the caller. The document is disposed on return,
        // which is fine because the list holds strings and no elements.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var keys = new List<string>();
        Walk(document.RootElement, keys);
        return keys;
    }

    private static void Walk(JsonElement element, List<string> keys)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // A "$asset" member whose value is not a string is walked like any other, so
                    // references nested inside it are still found.
                    if (property.Name == FieldReader.AssetMember && property.Value.ValueKind == JsonValueKind.String)
                    {
                        keys.Add(property.Value.GetString()!);
                    }
                    else
                    {
                        Walk(property.Value, keys);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item, keys);
                }

                break;
        }
    }
}
