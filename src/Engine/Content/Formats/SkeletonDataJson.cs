/*
 * Builds a SkeletonData from the parsed root in a fixed order: bones, slots, events, atlas, skins,
 * IK constraints and animations. Each step looks names up in what the earlier ones added, so the
 * order cannot change freely. The result is filled in place and returned at the end; an error
 * leaves by exception, so a half-read skeleton does not reach the caller. The helpers at the end
 * check member names, duplicates and number ranges, and the parts for skins and animations use
 * them too. The "where" strings passed along become the place named in errors.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content.Serialization;
using Engine.Maths;
using Engine.Rendering;
using Engine.Skeletal;

namespace Engine.Content.Formats;

/// <summary>
/// The project's skeleton file (docs/skeleton-format.md): bones, slots, events, skins of attachments,
/// the atlas the content builder packed, IK constraints and animations. A broken file fails with
/// what was wrong and where: the bone, the slot, the attachment or the timeline and its key.
/// </summary>
public static partial class SkeletonDataJson
{
    /// <summary>
    /// A file that gives another version is refused. One without "version" is read as this version.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// These lists define which members the format accepts; AllowOnly fails on others. A new member
    /// needs its name here as well as the code that reads it.
    /// </summary>
    private static readonly string[] TopMembers = ["version", "name", "bones", "slots", "events", "skins", "atlas", "ik", "animations"];
    private static readonly string[] BoneMembers = ["name", "parent", "length", "position", "rotation", "scale", "shear", "inherit"];
    private static readonly string[] SlotMembers = ["name", "bone", "color", "attachment", "blend"];
    /// <summary>
    /// Used for an event's definition and for the values that an animation's event key may replace,
    /// so both take the same members.
    /// </summary>
    private static readonly string[] EventMembers = ["int", "float", "string"];
    private static readonly string[] IkMembers = ["bones", "target", "mix", "bend"];

    /// <summary>
    /// Reads a skeleton; <paramref name="name"/> names it when the file does not. Atlas pages name
    /// their textures by asset key; <paramref name="textures"/> gives them (null reads the skeleton
    /// without pixels, as the content builder does).
    /// </summary>
    public static SkeletonData Read(ReadOnlyMemory<byte> json, string name, Func<string, Texture2D?>? textures = null)
    {
        // The document is disposed when this call returns, and its elements are unusable after
        // that. Whatever goes into SkeletonData must therefore be a string, number or built
        // object, not a JsonElement.
        using var document = JsonDocument.Parse(json, JsonFields.DocumentOptions);
        return Read(document.RootElement, name, textures);
    }

    /// <summary>
    /// Takes an element the caller has already parsed and still owns; that document must stay alive
    /// until the call returns.
    /// </summary>
    public static SkeletonData Read(JsonElement root, string name, Func<string, Texture2D?>? textures = null)
    {
        AllowOnly(root, "the skeleton", TopMembers);
        if (JsonFields.TryGet(root, "version", out var version) && (version.ValueKind != JsonValueKind.Number || version.GetInt32() != Version))
        {
            throw new InvalidDataException($"The skeleton has the version {version.GetRawText()}; this reader knows {Version}.");
        }

        var data = new SkeletonData(JsonFields.TryGet(root, "name", out var n) ? JsonFields.String(n, "\"name\"") : name);
        // Bones are the one required section. They come first because slots, weighted vertices, IK
        // constraints and animations refer to them by name.
        ReadBones(data, JsonFields.Required(root, "bones", "the skeleton"));
        if (JsonFields.TryGet(root, "slots", out var slots))
        {
            ReadSlots(data, slots);
        }

        if (JsonFields.TryGet(root, "events", out var events))
        {
            foreach (var (eventName, value) in Named(events, "\"events\""))
            {
                ReadEvent(data, eventName, value);
            }
        }

        // The atlas is read ahead of the skins so that images can be bound to their regions.
        // Without an atlas regions is null, and each image then has to give its own size.
        var regions = JsonFields.TryGet(root, "atlas", out var atlas) ? ReadAtlas(data, atlas, textures) : null;
        if (JsonFields.TryGet(root, "skins", out var skins))
        {
            foreach (var (skinName, value) in Named(skins, "\"skins\""))
            {
                ReadSkin(data, skinName, value, regions);
            }
        }

        // Slots were read before the skins, so the attachments they name can be looked up just
        // now. It runs even when the file has no "skins".
        CheckSetupAttachments(data);
        if (JsonFields.TryGet(root, "ik", out var ik))
        {
            foreach (var (constraintName, value) in Named(ik, "\"ik\""))
            {
                ReadIk(data, constraintName, value);
            }
        }

        // Animations come last, as their keys refer to bones, slots, events and the attachments of
        // skins.
        if (JsonFields.TryGet(root, "animations", out var animations))
        {
            foreach (var (animationName, value) in Named(animations, "\"animations\""))
            {
                data.AnimationList.Add(ReadAnimation(data, animationName, value));
            }
        }

        return data;
    }

    /// <summary>
    /// A bone's index is its position in the list, taken from the count before it is added. This
    /// relies on data.Bones showing what has been added to BoneList.
    /// </summary>
    private static void ReadBones(SkeletonData data, JsonElement bones)
    {
        foreach (var bone in JsonFields.Array(bones, "\"bones\""))
        {
            var (boneName, where) = ListedName(bone, "bone", data.Bones.Count, BoneMembers, n => data.FindBone(n) is not null);

            BoneData? parent = null;
            if (JsonFields.TryGet(bone, "parent", out var p))
            {
                var parentName = JsonFields.String(p, $"{where}: \"parent\"");
                // FindBone sees just the bones added so far, so a parent must be listed before its
                // child. That also rules out a bone that is its own parent, and cycles, so walking
                // up the parents comes to an end.
                parent = data.FindBone(parentName) ?? throw new InvalidDataException($"{where}: the parent '{parentName}' must be a bone listed before it.");
            }

            var scale = Pair(bone, "scale", where, Vector2.One);
            var position = Pair(bone, "position", where, Vector2.Zero);
            var shear = Pair(bone, "shear", where, Vector2.Zero);
            data.BoneList.Add(new BoneData(data.Bones.Count, boneName, parent)
            {
                Length = Number(bone, "length", where, 0f),
                X = position.X,
                Y = position.Y,
                Rotation = Number(bone, "rotation", where, 0f),
                ScaleX = scale.X,
                ScaleY = scale.Y,
                ShearX = shear.X,
                ShearY = shear.Y,
                Inherit = JsonFields.TryGet(bone, "inherit", out var inherit) ? Inherit(inherit, where) : BoneInherit.All,
            });
        }

        // An empty array passes the check in JsonFields.Array, so it has to be refused here.
        if (data.Bones.Count == 0)
        {
            throw new InvalidDataException("The skeleton has no bones.");
        }
    }

    /// <summary>
    /// The names are matched by hand because "all" apart they are the format's own words:
    /// "translation" gives OnlyTranslation. The match is case-sensitive, unlike the slot's "blend",
    /// which goes through JsonFields.Enum.
    /// </summary>
    private static BoneInherit Inherit(JsonElement value, string where) => value.ValueKind == JsonValueKind.String ? value.GetString() switch
    {
        "all" => BoneInherit.All,
        "translation" => BoneInherit.OnlyTranslation,
        "noRotation" => BoneInherit.NoRotation,
        "noScale" => BoneInherit.NoScale,
        _ => throw new InvalidDataException($"{where}: \"inherit\" must be \"all\", \"translation\", \"noRotation\" or \"noScale\", found {value.GetRawText()}."),
    }
    : throw new InvalidDataException($"{where}: \"inherit\" must be a string, found {value.ValueKind}.");

    /// <summary>
    /// The position in the list becomes the slot's index, which DrawOrder also uses as its place in
    /// the setup order. The attachment is kept as a name here and checked later by
    /// CheckSetupAttachments.
    /// </summary>
    private static void ReadSlots(SkeletonData data, JsonElement slots)
    {
        foreach (var slot in JsonFields.Array(slots, "\"slots\""))
        {
            var (slotName, where) = ListedName(slot, "slot", data.Slots.Count, SlotMembers, n => data.FindSlot(n) is not null);

            var boneName = JsonFields.String(JsonFields.Required(slot, "bone", where), $"{where}: \"bone\"");
            var bone = data.FindBone(boneName) ?? throw new InvalidDataException($"{where}: there is no bone '{boneName}'.");
            data.SlotList.Add(new SlotData(data.Slots.Count, slotName, bone)
            {
                Color = JsonFields.TryGet(slot, "color", out var color) ? ReadColor(color, $"{where}: \"color\"") : Color.White,
                AttachmentName = JsonFields.TryGet(slot, "attachment", out var attachment) ? JsonFields.String(attachment, $"{where}: \"attachment\"") : null,
                Blend = JsonFields.TryGet(slot, "blend", out var blend) ? JsonFields.Enum<SlotBlend>(blend, $"{where}: \"blend\"") : SlotBlend.Normal,
            });
        }
    }

    /// <summary>
    /// The fresh SkeletonEventData supplies the defaults, so a member missing from the file keeps
    /// the value the new object started with.
    /// </summary>
    private static void ReadEvent(SkeletonData data, string name, JsonElement value)
    {
        var where = $"event '{name}'";
        AllowOnly(value, where, EventMembers);
        var e = new SkeletonEventData(name);
        ReadEventValues(value, where, e.Int, e.Float, e.String, out var i, out var f, out var s);
        e.Int = i;
        e.Float = f;
        e.String = s;
        data.EventList.Add(e);
    }

    /// <summary>
    /// Starts from the caller's defaults and replaces what the file gives. For an event with int 3,
    /// a key with {"float": 0.5} yields int 3 and float 0.5. A member set to null counts as
    /// missing. Member names are not checked here; both callers run AllowOnly first.
    /// </summary>
    private static void ReadEventValues(JsonElement value, string where, int defaultInt, float defaultFloat, string defaultString, out int i, out float f, out string s)
    {
        i = defaultInt;
        f = defaultFloat;
        s = defaultString;
        if (JsonFields.TryGet(value, "int", out var iv))
        {
            i = iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out var parsed) ? parsed : throw new InvalidDataException($"{where}: \"int\" must be a whole number, found {iv.GetRawText()}.");
        }

        if (JsonFields.TryGet(value, "float", out var fv))
        {
            f = JsonFields.Single(fv, $"{where}: \"float\"");
        }

        if (JsonFields.TryGet(value, "string", out var sv))
        {
            s = JsonFields.String(sv, $"{where}: \"string\"");
        }
    }

    /// <summary>
    /// Pages go into the data and regions into the returned dictionary, which ReadSkin uses to find
    /// images. Pages are read first because a region names its page by index.
    /// </summary>
    private static Dictionary<string, AtlasRegion> ReadAtlas(SkeletonData data, JsonElement atlas, Func<string, Texture2D?>? textures)
    {
        AllowOnly(atlas, "the atlas", ["pages", "regions"]);
        var i = 0;
        foreach (var page in JsonFields.Array(JsonFields.Required(atlas, "pages", "the atlas"), "the atlas: \"pages\""))
        {
            var where = $"atlas page {i}";
            var reference = JsonFields.Required(page, "texture", where);
            var key = JsonFields.String(JsonFields.Required(reference, FieldReader.AssetMember, $"{where}: \"texture\""), $"{where}: \"texture\"");
            // A missing size becomes 0x0, which the check below refuses, so "size" is in effect
            // required.
            var size = Pair(page, "size", where, Vector2.Zero);
            // The texture is null when no callback was given or when it returned null. The
            // comparison with the real texture is then skipped and the size in the file is used as
            // it stands.
            var texture = textures?.Invoke(key);
            if (size.X < 1 || size.Y < 1 || (texture is not null && (texture.Width != (int)size.X || texture.Height != (int)size.Y)))
            {
                throw new InvalidDataException($"{where}: \"size\" must give the texture's size in pixels, found {size.X}x{size.Y}{(texture is null ? string.Empty : $" for a {texture.Width}x{texture.Height} texture")}.");
            }

            // i++ passes the current index and then moves on, so the next page's error text and
            // index agree.
            data.PageList.Add(new AtlasPage(i++, texture, (int)size.X, (int)size.Y));
        }

        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var (name, region) in Named(JsonFields.Required(atlas, "regions", "the atlas"), "the atlas: \"regions\""))
        {
            var where = $"atlas image '{name}'";
            AllowOnly(region, where, ["page", "rect", "trim"]);
            // The page defaults to 0, so an atlas with a single page need not name it.
            var pageIndex = (int)Number(region, "page", where, 0f);
            if (pageIndex < 0 || pageIndex >= data.Pages.Count)
            {
                throw new InvalidDataException($"{where}: there is no page {pageIndex}.");
            }

            var page = data.Pages[pageIndex];
            var rect = Integers(JsonFields.Required(region, "rect", where), $"{where}: \"rect\"", 4);
            // trim is the offset of the packed rect inside the untrimmed image, followed by that
            // image's width and height. Left out, it is a zero offset and the rect's own size,
            // meaning nothing was cut away; the rect must be read first for that.
            var trim = JsonFields.TryGet(region, "trim", out var t) ? Integers(t, $"{where}: \"trim\"", 4) : [0, 0, rect[2], rect[3]];
            // The right and bottom edges may touch the page's edge: x 226 with width 30 ends at
            // 256 and fits a page 256 wide, while x 227 does not.
            if (rect[0] < 0 || rect[1] < 0 || rect[2] < 1 || rect[3] < 1 || rect[0] + rect[2] > page.Width || rect[1] + rect[3] > page.Height)
            {
                throw new InvalidDataException($"{where}: the rect [{string.Join(", ", rect)}] does not lie inside the {page.Width}x{page.Height} page.");
            }

            // The rect must fit inside the untrimmed image at its offset. A 30x40 rect with the
            // trim [2, 3, 40, 50] needs 32x43 and passes; with [12, 3, 40, 50] it needs a width of
            // 42 and is refused.
            if (trim[0] < 0 || trim[1] < 0 || trim[0] + rect[2] > trim[2] || trim[1] + rect[3] > trim[3])
            {
                throw new InvalidDataException($"{where}: the trim [{string.Join(", ", trim)}] does not hold the packed {rect[2]}x{rect[3]} rect.");
            }

            regions[name] = new AtlasRegion(name, page, rect[0], rect[1], rect[2], rect[3], trim[0], trim[1], trim[2], trim[3]);
        }

        return regions;
    }

    private static void ReadIk(SkeletonData data, string name, JsonElement value)
    {
        var where = $"IK constraint '{name}'";
        AllowOnly(value, where, IkMembers);
        var bones = new List<BoneData>();
        foreach (var bone in JsonFields.Array(JsonFields.Required(value, "bones", where), $"{where}: \"bones\""))
        {
            bones.Add(FindBone(data, JsonFields.String(bone, $"{where}: \"bones\""), where));
        }

        // Two bones must be given parent first. The same bone named twice fails too, since a bone
        // is not its own parent.
        if (bones.Count is < 1 or > 2 || (bones.Count == 2 && bones[1].Parent != bones[0]))
        {
            throw new InvalidDataException($"{where}: \"bones\" must name one bone, or a bone and its direct child.");
        }

        var target = FindBone(data, JsonFields.String(JsonFields.Required(value, "target", where), $"{where}: \"target\""), where);
        // Walks from the target up to the root. Meeting bones[0] means the target is that bone or
        // lies below it, and would move along with the bones meant to reach it. Testing bones[0]
        // is enough, because a second bone is its direct child.
        for (var b = target; b is not null; b = b.Parent)
        {
            if (b == bones[0])
            {
                throw new InvalidDataException($"{where}: the target '{target.Name}' must not be one of its bones or lie below them.");
            }
        }

        // Both allowed values are exact as floats, so the comparison needs no tolerance and the
        // cast to int below loses nothing.
        var bend = Number(value, "bend", where, 1f);
        if (bend is not (1f or -1f))
        {
            throw new InvalidDataException($"{where}: \"bend\" must be 1 or -1, found {bend}.");
        }

        // An out-of-range mix is clamped and not refused, so 1.5 becomes 1 and -0.2 becomes 0. A
        // mix that is not finite has already failed in Number.
        data.IkConstraintList.Add(new IkConstraintData(name, [.. bones], target)
        {
            Mix = Math.Clamp(Number(value, "mix", where, 1f), 0f, 1f),
            BendDirection = (int)bend,
        });
    }

    /// <summary>The name of a bone or slot of a list, and how errors name it; its members checked, a name given twice refused.</summary>
    private static (string Name, string Where) ListedName(JsonElement item, string kind, int index, string[] members, Func<string, bool> taken)
    {
        // Until the name is known, errors point to the item by its index, as in "bone 3"; after
        // that they use the name.
        var name = JsonFields.String(JsonFields.Required(item, "name", $"{kind} {index}"), $"{kind} {index}: \"name\"");
        var where = $"{kind} '{name}'";
        AllowOnly(item, where, members);
        // taken looks in the list the item has not joined yet, so a match means an earlier item
        // has the name.
        return taken(name) ? throw new InvalidDataException($"{where} is defined twice.") : (name, where);
    }

    /// <summary>
    /// Turns a failed lookup into an error that names both the place and the missing bone, so
    /// callers can use the result without a null check.
    /// </summary>
    private static BoneData FindBone(SkeletonData data, string name, string where) =>
        data.FindBone(name) ?? throw new InvalidDataException($"{where}: there is no bone '{name}'.");

    private static SlotData FindSlot(SkeletonData data, string name, string where) =>
        data.FindSlot(name) ?? throw new InvalidDataException($"{where}: there is no slot '{name}'.");

    /// <summary>The members of an object in file order; a name given twice is an error.</summary>
    private static List<(string Name, JsonElement Value)> Named(JsonElement obj, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where} must be a JSON object, found {obj.ValueKind}.");
        }

        var result = new List<(string, JsonElement)>();
        // Names are compared by exact characters, so "Hip" and "hip" are two different members.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                throw new InvalidDataException($"{where}: '{member.Name}' is given twice.");
            }

            result.Add((member.Name, member.Value));
        }

        return result;
    }

    /// <summary>Fails on a member the format does not have, which is most often a typing error.</summary>
    private static void AllowOnly(JsonElement obj, string where, string[] names)
    {
        // Also serves as the type check for callers that read optional members afterwards: TryGet
        // would treat a value that is not an object as if its members were just missing.
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where} must be a JSON object, found {obj.ValueKind}.");
        }

        foreach (var member in obj.EnumerateObject())
        {
            // The match is exact, so "Position" is refused where "position" is known. Missing
            // members are not looked for here; JsonFields.Required does that.
            if (Array.IndexOf(names, member.Name) < 0)
            {
                throw new InvalidDataException($"{where} has the unknown member \"{member.Name}\"; known: {string.Join(", ", names)}.");
            }
        }
    }

    /// <summary>
    /// The fallback stands in for a missing or null member. A value of the wrong type throws and
    /// does not fall back.
    /// </summary>
    private static float Number(JsonElement obj, string name, string where, float fallback) =>
        JsonFields.TryGet(obj, name, out var value) ? Finite(JsonFields.Single(value, $"{where}: \"{name}\""), $"{where}: \"{name}\"") : fallback;

    /// <summary>
    /// Reads an optional member of obj; the overload below reads an element that is itself the
    /// pair.
    /// </summary>
    private static Vector2 Pair(JsonElement obj, string name, string where, Vector2 fallback) =>
        JsonFields.TryGet(obj, name, out var value) ? Pair(value, $"{where}: \"{name}\"") : fallback;

    private static Vector2 Pair(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw new InvalidDataException($"{where} must be [x, y], found {value.GetRawText()}.");
        }

        return new Vector2(Finite(JsonFields.Single(value[0], where), where), Finite(JsonFields.Single(value[1], where), where));
    }

    /// <summary>
    /// The count must match exactly. A fraction such as 2.5 or a number too large for an int, such
    /// as 3000000000, fails in TryGetInt32 and is reported with the whole array.
    /// </summary>
    private static int[] Integers(JsonElement value, string where, int count)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new InvalidDataException($"{where} must be {count} whole numbers, found {value.GetRawText()}.");
        }

        var result = new int[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = value[i].ValueKind == JsonValueKind.Number && value[i].TryGetInt32(out var v) ? v : throw new InvalidDataException($"{where} must be {count} whole numbers, found {value.GetRawText()}.");
        }

        return result;
    }

    /// <summary>
    /// JsonFields.Single lets the strings "Infinity" and "-Infinity" through, so values that must
    /// be ordinary numbers pass through here as well.
    /// </summary>
    private static float Finite(float value, string where) =>
        float.IsFinite(value) ? value : throw new InvalidDataException($"{where} must be a finite number, found {value}.");

    /// <summary>
    /// Rewraps three kinds of exception from JsonValues.Color so that the error says where the
    /// colour stands, and keeps the first one as the inner exception. Other kinds pass through
    /// unchanged.
    /// </summary>
    private static Color ReadColor(JsonElement value, string where)
    {
        try
        {
            return JsonValues.Color(value);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{where} must be a colour (\"#rrggbbaa\"), found {value.GetRawText()}.", e);
        }
    }
}
