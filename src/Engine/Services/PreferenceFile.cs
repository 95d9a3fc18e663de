/*
 * Converts PreferenceStore's dictionary to JSON bytes and back. Write goes through the dictionary
 * once per section and picks entries by the runtime type of their value; Read boxes each entry as
 * its section's type, so the store's typed lookups match again. Nothing here locks or touches the
 * disk: the store calls both methods while holding its own lock and does the file work itself.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// The preference file: one JSON object per value type, keyed by preference name. Floats that are
/// not finite are written as texts, which JSON numbers cannot hold.
/// </summary>
internal static class PreferenceFile
{
    private const string Ints = "ints";
    private const string Floats = "floats";
    private const string Strings = "strings";

    public static byte[] Write(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is copied, or
        // the end of the JSON would be missing.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection<int>(json, Ints, values, static (w, v) => w.WriteNumberValue(v));
            WriteSection<float>(json, Floats, values, WriteFloat);
            WriteSection<string>(json, Strings, values, static (w, v) => w.WriteStringValue(v));
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Fills <paramref name="values"/>; throws <see cref="JsonException"/> or <see cref="FormatException"/> on a broken file.</summary>
    public static void Read(byte[] contents, Dictionary<string, object> values)
    {
        using var document = JsonDocument.Parse(contents);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The preference file is not a JSON object.");
        }

        // Sections are read in turn straight into the dictionary, so a failure partway leaves
        // earlier entries behind, and the store clears them. A key present in two sections keeps
        // the value read last.
        ReadSection(root, Ints, values, static e => e.GetInt32());
        ReadSection(root, Floats, values, ReadFloat);
        ReadSection(root, Strings, values, static e => e.GetString() ?? throw new JsonException("A text preference is null."));
    }

    private static void WriteSection<T>(Utf8JsonWriter json, string name, Dictionary<string, object> values, Action<Utf8JsonWriter, T> write)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in values)
        {
            // A value that is not an int, float or string matches no section and is not written.
            if (value is T typed)
            {
                json.WritePropertyName(key);
                write(json, typed);
            }
        }

        json.WriteEndObject();
    }

    private static void ReadSection(JsonElement root, string name, Dictionary<string, object> values, Func<JsonElement, object> read)
    {
        // A missing section means no preferences of that type, not a broken file.
        if (!root.TryGetProperty(name, out var section))
        {
            return;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"The '{name}' section is not a JSON object.");
        }

        foreach (var entry in section.EnumerateObject())
        {
            values[entry.Name] = read(entry.Value);
        }
    }

    private static void WriteFloat(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            // Gives "NaN", "Infinity" or "-Infinity", which ReadFloat parses back under the same
            // invariant culture.
            json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Both branches yield a float before boxing, which the store's type test for floats needs.
    /// </summary>
    private static object ReadFloat(JsonElement element) => element.ValueKind == JsonValueKind.String
        ? float.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : element.GetSingle();
}
