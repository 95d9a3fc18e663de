/*
 * Reads small maths and colour values from the forms content may use for them. The vector, rect
 * and colour readers set up a small buffer with any defaults and let Floats fill it from an array
 * by position or from an object by name, then build the value from the buffer. Gradient goes its
 * own way through Keys and Member, and uses Color for each colour key. Wrong shapes throw
 * InvalidDataException, while a wrong kind of number fails in JsonElement itself; FieldReader
 * wraps those errors with the field's name.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Maths;

namespace Engine.Content.Serialization;

/// <summary>Readers for the small value types content writes as arrays (<c>[x, y]</c>) or objects (<c>{"x": 1}</c>).</summary>
public static class JsonValues
{
    /// <summary>
    /// The index of a name is the index in the buffer, so the order within each table must match
    /// the constructor calls below. Vector2 and Vector3 use only the first two or three names.
    /// </summary>
    private static readonly string[] VectorNames = ["x", "y", "z", "w"];
    private static readonly string[] RectNames = ["x", "y", "width", "height"];
    private static readonly string[] ColorNames = ["r", "g", "b", "a"];

    public static Vector2 Vector2(JsonElement json)
    {
        Span<float> v = stackalloc float[2];
        Floats(json, v, VectorNames);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 Vector3(JsonElement json)
    {
        Span<float> v = stackalloc float[3];
        Floats(json, v, VectorNames);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Vector4 Vector4(JsonElement json)
    {
        Span<float> v = stackalloc float[4];
        Floats(json, v, VectorNames);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The parts come in the order x, y, z, w, with w last, as FieldWriter puts them out.
    /// </summary>
    public static Quaternion Quaternion(JsonElement json)
    {
        var v = Vector4(json);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    public static Rect Rect(JsonElement json)
    {
        Span<float> v = stackalloc float[4];
        Floats(json, v, RectNames);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A colour as <c>[r, g, b, a]</c> in 0..1, <c>{"r": ...}</c>, or an HTML string ("#ff8800").</summary>
    public static Color Color(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            return HtmlColor.TryParse(json.GetString(), out var parsed) ? parsed : throw new InvalidDataException($"'{json.GetString()}' is not a colour.");
        }

        Span<float> v = stackalloc float[4];
        // Set before Floats, which leaves missing parts alone, so [1, 0, 0] and an object without
        // "a" both give an opaque colour.
        v[3] = 1f;
        Floats(json, v, ColorNames);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A byte colour as <c>[r, g, b, a]</c> in 0..255 or an HTML string.</summary>
    public static Color32 Color32(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            // Goes through Color and its conversion to Color32, so both types accept the same HTML
            // strings.
            return Color(json);
        }

        Span<float> v = stackalloc float[4];
        // The opaque default on the byte scale: [255, 136, 0] gets alpha 255.
        v[3] = 255f;
        Floats(json, v, ColorNames);
        // The casts drop fractions instead of rounding, so 127.9 becomes 127.
        return new Color32((byte)v[0], (byte)v[1], (byte)v[2], (byte)v[3]);
    }

    /// <summary>
    /// A gradient as <c>{"mode": "Blend", "colors": [{"time": 0, "color": "#ff0000"}], "alphas": [{"time": 0, "alpha": 1}]}</c>;
    /// a missing list keeps the default (white, opaque), a missing mode is a blend.
    /// </summary>
    public static Gradient Gradient(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"A gradient must be a JSON object, found {json.ValueKind}.");
        }

        var gradient = new Gradient();
        // Starts from the new gradient's own keys, so SetKeys can be given both lists even when
        // the JSON has only one.
        var colors = gradient.ColorKeys;
        var alphas = gradient.AlphaKeys;
        if (json.TryGetProperty("colors", out var c))
        {
            // The colour of a key may take any form Color accepts: an array, an object or an HTML
            // string.
            colors = [.. Keys(c, "colors", k => new GradientColorKey(Color(Member(k, "color")), Member(k, "time").GetSingle()))];
        }

        if (json.TryGetProperty("alphas", out var a))
        {
            alphas = [.. Keys(a, "alphas", k => new GradientAlphaKey(Member(k, "alpha").GetSingle(), Member(k, "time").GetSingle()))];
        }

        gradient.SetKeys(colors, alphas);
        if (json.TryGetProperty("mode", out var mode))
        {
            // An unknown name throws ArgumentException, which FieldReader turns into
            // InvalidDataException when the gradient belongs to a field.
            gradient.Mode = Enum.Parse<GradientMode>(mode.GetString() ?? string.Empty, ignoreCase: true);
        }

        return gradient;
    }

    private static IEnumerable<T> Keys<T>(JsonElement list, string name, Func<JsonElement, T> read) =>
        list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Select(read).ToList()
            : throw new InvalidDataException($"A gradient's \"{name}\" must be an array of keys.");

    private static JsonElement Member(JsonElement key, string name) =>
        key.ValueKind == JsonValueKind.Object && key.TryGetProperty(name, out var value)
            ? value
            : throw new InvalidDataException($"A gradient key needs \"{name}\".");

    // Fills the values given; the rest keep what the caller set.
    private static void Floats(JsonElement json, Span<float> values, string[] names)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Surplus items are ignored: [1, 2, 3] read as a Vector2 gives (1, 2).
                if (i == values.Length)
                {
                    break;
                }

                values[i++] = item.GetSingle();
            }

            return;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Expected an array or object of numbers, found {json.ValueKind}.");
        }

        for (var i = 0; i < values.Length; i++)
        {
            // Looks up only the expected names, so other members of the object have no effect.
            if (json.TryGetProperty(names[i], out var item))
            {
                values[i] = item.GetSingle();
            }
        }
    }
}
