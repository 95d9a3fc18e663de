/*
 * Builds a Mesh from UTF-8 JSON. Read takes the positions first, because their count is what
 * colours, uv and normals must match and what bounds the indices. The private helpers hold the
 * shared checks: Array finds a member, Same compares lengths and Vector turns a short number array
 * into a Vector4. A failed check throws InvalidDataException with the mesh's name, so a partly
 * filled mesh is not returned.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Content.Formats;

/// <summary>
/// The content form of a mesh: <c>{"positions": [[x, y, z], ...], "colors": [[r, g, b, a], ...],
/// "uv": [[u, v], ...], "normals": [[x, y, z], ...], "indices": [i, ...]}</c>. Colours are 0..255
/// (or "#rrggbbaa"), one per position like uv and normals, all three optional (white, 0 and none);
/// indices come three to a triangle.
/// </summary>
public static class MeshJson
{
    public static Mesh Read(ReadOnlySpan<byte> json, string name)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = JsonElement.ParseValue(ref reader);
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"The mesh '{name}' must be a JSON object.");
        }

        var mesh = new Mesh { Name = name };
        var positions = Array(root, "positions", name, required: true);
        foreach (var p in positions.EnumerateArray())
        {
            var v = Vector(p, 3, name, "positions");
            mesh.Positions.Add(new Vector3(v.X, v.Y, v.Z));
        }

        var count = mesh.Positions.Count;
        var colors = Array(root, "colors", name, required: false);
        if (colors.ValueKind == JsonValueKind.Array)
        {
            Same(colors, count, name, "colors");
            foreach (var c in colors.EnumerateArray())
            {
                // A string that TryParse refuses falls through to Vector, which throws because a
                // string is not an array of four.
                if (c.ValueKind == JsonValueKind.String && HtmlColor.TryParse(c.GetString()!, out var html))
                {
                    mesh.Colors.Add(html);
                    continue;
                }

                var v = Vector(c, 4, name, "colors");
                mesh.Colors.Add(new Color32((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W));
            }
        }
        else
        {
            mesh.Colors.AddRange(Enumerable.Repeat(new Color32(255, 255, 255, 255), count));
        }

        var uv = Array(root, "uv", name, required: false);
        if (uv.ValueKind == JsonValueKind.Array)
        {
            Same(uv, count, name, "uv");
            foreach (var t in uv.EnumerateArray())
            {
                var v = Vector(t, 2, name, "uv");
                mesh.Uv0.Add(new Vector4(v.X, v.Y, 0f, 0f));
            }
        }
        else
        {
            mesh.Uv0.AddRange(Enumerable.Repeat(Vector4.Zero, count));
        }

        // Missing normals leave the list empty, while missing colours and uv are filled with one
        // default per position.
        var normals = Array(root, "normals", name, required: false);
        if (normals.ValueKind == JsonValueKind.Array)
        {
            Same(normals, count, name, "normals");
            foreach (var n in normals.EnumerateArray())
            {
                var v = Vector(n, 3, name, "normals");
                mesh.Normals.Add(new Vector3(v.X, v.Y, v.Z));
            }
        }

        var indices = Array(root, "indices", name, required: true);
        foreach (var i in indices.EnumerateArray())
        {
            // The uint casts fold two range tests into one: -1 becomes 4294967295, which is beyond
            // any count. With no positions, even index 0 is refused.
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out var index) || (uint)index >= (uint)count)
            {
                throw new InvalidDataException($"The mesh '{name}' has an index {i.GetRawText()} outside its {count} positions.");
            }

            mesh.Indices.Add(index);
        }

        if (mesh.Indices.Count % 3 != 0)
        {
            throw new InvalidDataException($"The mesh '{name}' has {mesh.Indices.Count} indices, not three to a triangle.");
        }

        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// A missing optional member comes back as default, whose ValueKind is Undefined, so the
    /// caller's test for Array sends it to the fallback. A member written as null is present here
    /// and throws, unlike in JsonFields.TryGet.
    /// </summary>
    private static JsonElement Array(JsonElement root, string member, string name, bool required)
    {
        if (root.TryGetProperty(member, out var value))
        {
            return value.ValueKind == JsonValueKind.Array ? value : throw new InvalidDataException($"\"{member}\" of the mesh '{name}' must be an array.");
        }

        return required ? throw new InvalidDataException($"The mesh '{name}' needs \"{member}\".") : default;
    }

    /// <summary>
    /// Runs before the caller's loop, so a list that is too short or too long fails before any of
    /// its items is added.
    /// </summary>
    private static void Same(JsonElement array, int count, string name, string member)
    {
        if (array.GetArrayLength() != count)
        {
            throw new InvalidDataException($"The mesh '{name}' has {array.GetArrayLength()} {member} for {count} positions.");
        }
    }

    /// <summary>
    /// The buffer holds four floats whatever size is, so size must not exceed 4. Callers use the
    /// first size components: X and Y for uv, X to Z for positions and normals.
    /// </summary>
    private static Vector4 Vector(JsonElement value, int size, string name, string member)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != size)
        {
            throw new InvalidDataException($"Each of \"{member}\" of the mesh '{name}' is {size} numbers, not {value.GetRawText()}.");
        }

        Span<float> parts = stackalloc float[4];
        var i = 0;
        foreach (var part in value.EnumerateArray())
        {
            parts[i++] = part.GetSingle();
        }

        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }
}
