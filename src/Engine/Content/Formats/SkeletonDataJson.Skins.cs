/*
 * Reads skins and their attachments, and the vertex data that meshes and boxes share. ReadSkin
 * resolves the slot, then ReadAttachment picks a branch by "kind", checks the members that kind
 * allows and builds the object. Images and meshes are bound to an atlas region looked up by image
 * name; the region is null when the skeleton has no atlas. ReadVertices and ReadWeighted fill flat
 * lists whose layout the mesh and box constructors receive. Bones and slots must be in the data
 * and the atlas must be read before a skin is, and CheckSetupAttachments has to wait until the
 * skins are in.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Maths;
using Engine.Skeletal;

namespace Engine.Content.Formats;

public static partial class SkeletonDataJson
{
    private static readonly string[] ImageMembers = ["kind", "image", "position", "rotation", "scale", "size", "color"];
    private static readonly string[] MeshMembers = ["kind", "image", "vertices", "triangles", "color"];
    private static readonly string[] BoxMembers = ["kind", "vertices"];
    private static readonly string[] PointMembers = ["kind", "position", "rotation"];

    // Weights of one vertex may miss 1 by rounding in the file, not by more.
    private const float WeightTolerance = 0.01f;

    /// <summary>
    /// The skin joins the data after its attachments have been read without error. regions is null
    /// when the file has no atlas, which differs from an atlas that lacks an image.
    /// </summary>
    private static void ReadSkin(SkeletonData data, string name, JsonElement value, Dictionary<string, AtlasRegion>? regions)
    {
        var skin = new Skin(name);
        foreach (var (slotName, attachments) in Named(value, $"skin '{name}'"))
        {
            var slot = FindSlot(data, slotName, $"skin '{name}'");
            foreach (var (attachmentName, attachment) in Named(attachments, $"skin '{name}', slot '{slotName}'"))
            {
                var where = $"skin '{name}', slot '{slotName}', attachment '{attachmentName}'";
                skin.Add(slot.Index, attachmentName, ReadAttachment(data, attachmentName, attachment, regions, where));
            }
        }

        data.SkinList.Add(skin);
        if (name == Skin.DefaultName)
        {
            data.DefaultSkin = skin;
        }
    }

    private static Attachment ReadAttachment(SkeletonData data, string name, JsonElement value, Dictionary<string, AtlasRegion>? regions, string where)
    {
        // A missing kind means "image". A value that is not an object also arrives here as
        // "image", and AllowOnly in that branch then reports the wrong type.
        var kind = JsonFields.TryGet(value, "kind", out var k) ? JsonFields.String(k, $"{where}: \"kind\"") : "image";
        switch (kind)
        {
            case "image":
                {
                    // The check is made per kind, so a member that belongs to another kind is
                    // refused, such as "size" on a mesh.
                    AllowOnly(value, where, ImageMembers);
                    var image = new ImageAttachment(name, ImageName(value, name, where));
                    // Looked up before the size, because the size may come from the region.
                    var region = Region(regions, image.ImageName, where);
                    var position = Pair(value, "position", where, Vector2.Zero);
                    var scale = Pair(value, "scale", where, Vector2.One);
                    // A size in the file wins over the region's original size. With neither there
                    // is nothing to fall back on, so the read fails.
                    var size = JsonFields.TryGet(value, "size", out var s)
                        ? Pair(s, $"{where}: \"size\"")
                        : region is not null ? new Vector2(region.OriginalWidth, region.OriginalHeight) : throw new InvalidDataException($"{where} needs a \"size\": the skeleton has no atlas to take it from.");
                    image.X = position.X;
                    image.Y = position.Y;
                    image.Rotation = Number(value, "rotation", where, 0f);
                    image.ScaleX = scale.X;
                    image.ScaleY = scale.Y;
                    image.Width = size.X;
                    image.Height = size.Y;
                    image.Color = JsonFields.TryGet(value, "color", out var c) ? ReadColor(c, $"{where}: \"color\"") : Color.White;
                    image.Bind(region);
                    return image;
                }

            case "mesh":
                {
                    AllowOnly(value, where, MeshMembers);
                    var imageName = ImageName(value, name, where);
                    var uvs = new List<float>();
                    // ReadVertices also fills uvs, two floats per vertex, so it must run before
                    // uvs is copied into the mesh. Its count is the limit for the triangle
                    // indices.
                    var (count, bones, values) = ReadVertices(data, JsonFields.Required(value, "vertices", where), $"{where}: \"vertices\"", uvs);
                    var triangles = ReadTriangles(JsonFields.Required(value, "triangles", where), count, $"{where}: \"triangles\"");
                    var mesh = new MeshAttachment(name, imageName, count, bones, values, [.. uvs], triangles)
                    {
                        Color = JsonFields.TryGet(value, "color", out var c) ? ReadColor(c, $"{where}: \"color\"") : Color.White,
                    };
                    mesh.Bind(Region(regions, imageName, where));
                    return mesh;
                }

            case "box":
                {
                    AllowOnly(value, where, BoxMembers);
                    // Passing null for uvs makes this a read without texture coordinates: plain
                    // vertices are [x, y], and a "uv" member on a weighted one is refused.
                    var (count, bones, values) = ReadVertices(data, JsonFields.Required(value, "vertices", where), $"{where}: \"vertices\"", null);
                    return count >= 3 ? new BoxAttachment(name, count, bones, values) : throw new InvalidDataException($"{where}: a box needs at least 3 vertices, found {count}.");
                }

            case "point":
                {
                    AllowOnly(value, where, PointMembers);
                    var position = Pair(value, "position", where, Vector2.Zero);
                    return new PointAttachment(name) { X = position.X, Y = position.Y, Rotation = Number(value, "rotation", where, 0f) };
                }

            default:
                throw new InvalidDataException($"{where}: \"kind\" must be \"image\", \"mesh\", \"box\" or \"point\", found \"{kind}\".");
        }
    }

    /// <summary>
    /// The attachment's own name serves as the image name when none is given, so an attachment
    /// called "head" looks for the atlas image "head".
    /// </summary>
    private static string ImageName(JsonElement value, string attachmentName, string where) =>
        JsonFields.TryGet(value, "image", out var i) ? JsonFields.String(i, $"{where}: \"image\"") : attachmentName;

    /// <summary>
    /// Without an atlas the result is null and the caller goes on; with one, an unknown image
    /// throws.
    /// </summary>
    private static AtlasRegion? Region(Dictionary<string, AtlasRegion>? regions, string image, string where)
    {
        if (regions is null)
        {
            return null;
        }

        return regions.TryGetValue(image, out var region) ? region : throw new InvalidDataException($"{where}: the atlas has no image '{image}'.");
    }

    /// <summary>
    /// Vertices of a mesh or box: all plain ([x, y], with [u, v] after them for a mesh) in the slot
    /// bone's space, or all weighted ({"uv": [u, v], "bones": [[bone, x, y, weight], ...]}).
    /// </summary>
    private static (int Count, int[]? Bones, float[] Values) ReadVertices(SkeletonData data, JsonElement vertices, string where, List<float>? uvs)
    {
        // Plain vertices give two floats each and weighted ones three floats per influence. The
        // returned Bones is null for the plain form, which is how the two layouts are told apart.
        var values = new List<float>();
        List<int>? bones = null;
        var count = 0;
        var weighted = false;
        foreach (var vertex in JsonFields.Array(vertices, where))
        {
            var at = $"{where} {count}";
            // The first vertex decides the form for the whole list, and a later one of the other
            // form throws. Mixing them would break the flat layout, since plain vertices write
            // nothing to bones.
            if (count == 0)
            {
                weighted = vertex.ValueKind == JsonValueKind.Object;
                bones = weighted ? [] : null;
            }

            if (weighted != (vertex.ValueKind == JsonValueKind.Object))
            {
                throw new InvalidDataException($"{at}: a list of vertices is all plain [x, y...] or all weighted {{\"bones\": ...}}.");
            }

            if (weighted)
            {
                ReadWeighted(data, vertex, at, bones!, values, uvs);
            }
            else
            {
                var plain = Floats(vertex, at, uvs is null ? 2 : 4, uvs is null ? "[x, y]" : "[x, y, u, v]");
                values.Add(plain[0]);
                values.Add(plain[1]);
                uvs?.Add(plain[2]);
                uvs?.Add(plain[3]);
            }

            count++;
        }

        // An empty array never enters the loop, so it is caught here.
        if (count == 0)
        {
            throw new InvalidDataException($"{where} lists no vertex.");
        }

        return (count, bones is null ? null : [.. bones], [.. values]);
    }

    /// <summary>
    /// Appends one vertex to the shared lists. Influences on the bones with index 0 and 3 add 2, 0,
    /// 3 to bones and x, y, weight twice to values, so a reader of the lists has to step through
    /// them in parallel.
    /// </summary>
    private static void ReadWeighted(SkeletonData data, JsonElement vertex, string where, List<int> bones, List<float> values, List<float>? uvs)
    {
        AllowOnly(vertex, where, uvs is null ? ["bones"] : ["bones", "uv"]);
        if (uvs is not null)
        {
            var uv = Pair(JsonFields.Required(vertex, "uv", where), $"{where}: \"uv\"");
            uvs.Add(uv.X);
            uvs.Add(uv.Y);
        }

        var influences = JsonFields.Required(vertex, "bones", where);
        var n = influences.ValueKind == JsonValueKind.Array ? influences.GetArrayLength() : 0;
        if (n == 0)
        {
            throw new InvalidDataException($"{where}: \"bones\" must list [bone, x, y, weight] for at least one bone.");
        }

        // The number of influences goes in ahead of the bone indices, since it tells where this
        // vertex ends.
        bones.Add(n);
        var total = 0f;
        foreach (var influence in influences.EnumerateArray())
        {
            if (influence.ValueKind != JsonValueKind.Array || influence.GetArrayLength() != 4)
            {
                throw new InvalidDataException($"{where}: each of \"bones\" must be [bone, x, y, weight], found {influence.GetRawText()}.");
            }

            bones.Add(FindBone(data, JsonFields.String(influence[0], $"{where}: bone name"), where).Index);
            // Element 0 is the bone's name and is read above; the loop takes x, y and weight in
            // that order.
            for (var i = 1; i < 4; i++)
            {
                values.Add(Finite(JsonFields.Single(influence[i], where), where));
            }

            // The weight was added last, so it is the final entry of values.
            total += values[^1];
        }

        // Three weights of 0.333 add up to 0.999 and pass, while 0.5 and 0.45 are refused. The
        // weights are stored as written and are not scaled to make exactly 1.
        if (MathF.Abs(total - 1f) > WeightTolerance)
        {
            throw new InvalidDataException($"{where}: the weights add up to {total}, not 1.");
        }
    }

    /// <summary>
    /// ReadCurve uses this for Bézier curves as well as ReadVertices for plain vertices. form is
    /// just the wording for the error; count is what is enforced.
    /// </summary>
    private static float[] Floats(JsonElement value, string where, int count, string form)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new InvalidDataException($"{where} must be {form}, found {value.GetRawText()}.");
        }

        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = Finite(JsonFields.Single(value[i], where), where);
        }

        return result;
    }

    /// <summary>
    /// With four vertices, [0, 1, 2, 2, 3, 0] is accepted and an index of 4 is refused.
    /// </summary>
    private static int[] ReadTriangles(JsonElement value, int vertexCount, string where)
    {
        var length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0;
        if (length == 0 || length % 3 != 0)
        {
            throw new InvalidDataException($"{where} must list vertex indices, three per triangle, found {value.GetRawText()}.");
        }

        // length comes from the array itself, so the length check in Integers holds here and its
        // whole-number check does the work.
        var result = Integers(value, where, length);
        foreach (var index in result)
        {
            if (index < 0 || index >= vertexCount)
            {
                throw new InvalidDataException($"{where}: the index {index} names no vertex; there are {vertexCount}.");
            }
        }

        return result;
    }

    /// <summary>A slot's setup attachment must be found in some skin, or the slot would show nothing without telling.</summary>
    private static void CheckSetupAttachments(SkeletonData data)
    {
        foreach (var slot in data.Slots)
        {
            // A slot without a setup attachment is passed over. If the file has no skins, a slot
            // that names an attachment fails here.
            if (slot.AttachmentName is { } name && !data.HasAttachment(slot.Index, name))
            {
                throw new InvalidDataException($"slot '{slot.Name}': no skin has its attachment '{name}'.");
            }
        }
    }
}
