/*
 * Turns one member of "animations" into a SkeletalAnimation. ReadAnimation walks bones, slots,
 * draw order and events, resolves each name against the SkeletonData, and hands each key list to a
 * reader that returns one timeline. Bone and colour timelines share ReadCurveKeys, which checks
 * the key's shape, time and curve and leaves the values to a callback. Names are looked up in what
 * has been read so far, so bones, slots, events and skins must already be in the data. Errors
 * carry a path that grows on the way down, ending in the key's index.
 */
using System.Text.Json;
using Engine.Skeletal;
using Engine.Skeletal.Timelines;

namespace Engine.Content.Formats;

public static partial class SkeletonDataJson
{
    /// <summary>
    /// AllowOnly checks the file against these three lists. A name added here is accepted at once,
    /// so the code that reads the member has to be added with it.
    /// </summary>
    private static readonly string[] AnimationMembers = ["duration", "bones", "slots", "drawOrder", "events"];
    private static readonly string[] BoneTimelines = ["rotation", "position", "scale", "shear"];
    private static readonly string[] SlotTimelines = ["color", "attachment"];

    /// <summary>
    /// Timelines are added in a fixed order of groups: bones, then slots, then draw order. Within
    /// bones and slots they follow the file. Each group is optional, so an animation may have no
    /// timelines at all.
    /// </summary>
    private static SkeletalAnimation ReadAnimation(SkeletonData data, string name, JsonElement value)
    {
        var where = $"animation '{name}'";
        AllowOnly(value, where, AnimationMembers);
        var timelines = new List<Timeline>();
        if (JsonFields.TryGet(value, "bones", out var bones))
        {
            foreach (var (boneName, kinds) in Named(bones, $"{where}: \"bones\""))
            {
                var bone = FindBone(data, boneName, where);
                var at = $"{where}, bone '{boneName}'";
                AllowOnly(kinds, at, BoneTimelines);
                foreach (var (kind, keys) in Named(kinds, at))
                {
                    timelines.Add(ReadBoneTimeline(bone.Index, kind, keys, $"{at} {kind}"));
                }
            }
        }

        if (JsonFields.TryGet(value, "slots", out var slots))
        {
            foreach (var (slotName, kinds) in Named(slots, $"{where}: \"slots\""))
            {
                var slot = FindSlot(data, slotName, where);
                var at = $"{where}, slot '{slotName}'";
                AllowOnly(kinds, at, SlotTimelines);
                foreach (var (kind, keys) in Named(kinds, at))
                {
                    // AllowOnly has limited kind to the two names in SlotTimelines, so whatever is
                    // not "color" is "attachment".
                    timelines.Add(kind == "color"
                        ? ReadColorTimeline(data, slot.Index, keys, $"{at} color")
                        : ReadAttachmentTimeline(data, slot.Index, keys, $"{at} attachment"));
                }
            }
        }

        if (JsonFields.TryGet(value, "drawOrder", out var drawOrder))
        {
            timelines.Add(ReadDrawOrder(data, drawOrder, $"{where} draw order"));
        }

        var events = JsonFields.TryGet(value, "events", out var e) ? ReadEvents(data, e, $"{where} events") : null;
        // A missing duration stays null and is passed on as such. The test below does not match
        // null, so it refuses just a written negative number.
        float? duration = JsonFields.TryGet(value, "duration", out var d) ? JsonFields.Single(d, $"{where}: \"duration\"") : null;
        if (duration is < 0f)
        {
            throw new InvalidDataException($"{where}: \"duration\" must not be negative, found {duration}.");
        }

        return new SkeletalAnimation(name, timelines, events, duration);
    }

    private static Timeline ReadBoneTimeline(int bone, string kind, JsonElement keys, string where)
    {
        // Rotation keys hold one number and the other kinds two. Position keys [0, 1, 2] and [1,
        // 3, 4] give the times 0, 1 and the flat values 1, 2, 3, 4.
        var values = kind == "rotation" ? 1 : 2;
        var (times, numbers, curves) = ReadCurveKeys(keys, where, values, (key, at, into) =>
        {
            // Starts at 1 because key[0] is the time, which ReadCurveKeys reads itself.
            for (var i = 1; i <= values; i++)
            {
                into.Add(Finite(JsonFields.Single(key[i], at), at));
            }
        });

        // kind has passed AllowOnly against BoneTimelines, so the last arm can mean shear alone. A
        // fifth name in that list would land there too unless it gets its own arm.
        return kind switch
        {
            "rotation" => new BoneRotationTimeline(bone, times, numbers, curves),
            "position" => new BoneVectorTimeline(BoneVector.Position, bone, times, numbers, curves),
            "scale" => new BoneVectorTimeline(BoneVector.Scale, bone, times, numbers, curves),
            _ => new BoneVectorTimeline(BoneVector.Shear, bone, times, numbers, curves),
        };
    }

    private static SlotColorTimeline ReadColorTimeline(SkeletonData data, int slot, JsonElement keys, string where)
    {
        // The count is 1 because a colour is one element of the key, yet the callback adds four
        // floats. The values array is therefore four times as long as the times array.
        var (times, numbers, curves) = ReadCurveKeys(keys, where, 1, (key, at, into) =>
        {
            var color = ReadColor(key[1], at);
            into.Add(color.R);
            into.Add(color.G);
            into.Add(color.B);
            into.Add(color.A);
        });

        return new SlotColorTimeline(data.Bones.Count, slot, times, numbers, curves);
    }

    /// <summary>Keys [time, values..., curve?], times increasing; <paramref name="valueCount"/> values read by the callback.</summary>
    private static (float[] Times, float[] Values, KeyCurves Curves) ReadCurveKeys(JsonElement keys, string where, int valueCount, Action<JsonElement, string, List<float>> readValues)
    {
        var list = Keys(keys, where);
        var times = new float[list.Count];
        var values = new List<float>();
        var curves = new KeyCurves(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var key = list[i];
            var at = $"{where} key {i}";
            // Anything that is not an array gets length 0, which fails the test below, so the
            // indexing after it works on a real array.
            var length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            // The allowed lengths are the time plus the values, and one more for a curve. With two
            // values a key has 3 or 4 elements, and the curve is key[3].
            if (length != valueCount + 1 && length != valueCount + 2)
            {
                throw new InvalidDataException($"{at} must be [time, {(valueCount == 1 ? "value" : "x, y")}] with an optional curve after them, found {key.GetRawText()}.");
            }

            // The first key is compared with -1, so a time of 0 passes the test that times must
            // grow.
            times[i] = KeyTime(key[0], i == 0 ? -1f : times[i - 1], at);
            readValues(key, at, values);
            // A key without a curve makes no call on curves and keeps the state KeyCurves gave it
            // at construction.
            if (length == valueCount + 2)
            {
                ReadCurve(key[valueCount + 1], curves, i, at);
            }
        }

        return (times, [.. values], curves);
    }

    /// <summary>
    /// "linear" is checked but sets nothing, so it equals leaving the curve out. "stepped" and a
    /// Bézier are stored under the key's index; any other form throws.
    /// </summary>
    private static void ReadCurve(JsonElement value, KeyCurves curves, int key, string where)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() is "linear" or "stepped")
        {
            if (value.GetString() == "stepped")
            {
                curves.SetStepped(key);
            }

            return;
        }

        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4)
        {
            var c = Floats(value, where, 4, "[x1, y1, x2, y2]");
            // Elements 0 and 2 are the x values and are held to 0..1. The y values need just be
            // finite, so [0.25, -0.5, 0.75, 1.5] is accepted while [1.2, 0, 1, 1] is refused.
            if (c[0] is < 0f or > 1f || c[2] is < 0f or > 1f)
            {
                throw new InvalidDataException($"{where}: the curve's x values must lie within 0..1 (time cannot run back), found {c[0]} and {c[2]}.");
            }

            curves.SetBezier(key, c[0], c[1], c[2], c[3]);
            return;
        }

        throw new InvalidDataException($"{where}: a curve is \"linear\", \"stepped\" or a Bézier [x1, y1, x2, y2], found {value.GetRawText()}.");
    }

    /// <summary>
    /// Attachment keys take no curve, so their length is exactly 2. A null name is kept as a null
    /// entry and skips the lookup; any other name must exist for this slot in some skin, which is
    /// why skins are read before animations.
    /// </summary>
    private static SlotAttachmentTimeline ReadAttachmentTimeline(SkeletonData data, int slot, JsonElement keys, string where)
    {
        var list = Keys(keys, where);
        var times = new float[list.Count];
        var names = new string?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var key = list[i];
            var at = $"{where} key {i}";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || key[1].ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            {
                throw new InvalidDataException($"{at} must be [time, \"attachment\"] or [time, null], found {key.GetRawText()}.");
            }

            times[i] = KeyTime(key[0], i == 0 ? -1f : times[i - 1], at);
            names[i] = key[1].GetString();
            if (names[i] is { } name && !data.HasAttachment(slot, name))
            {
                throw new InvalidDataException($"{at}: no skin has the attachment '{name}' in this slot.");
            }
        }

        return new SlotAttachmentTimeline(data.Bones.Count, slot, times, names);
    }

    /// <summary>Keys [time, {"slot": offset, ...}]: the named slots move by their offsets from the setup order, the others keep their order around them.</summary>
    private static DrawOrderTimeline ReadDrawOrder(SkeletonData data, JsonElement keys, string where)
    {
        var list = Keys(keys, where);
        var times = new float[list.Count];
        // A null entry stands for a key that moves nothing, written as [time] or as [time, {}]. It
        // is stored instead of an array that lists the slots in setup order.
        var orders = new int[]?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var key = list[i];
            var at = $"{where} key {i}";
            var length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (length is not (1 or 2))
            {
                throw new InvalidDataException($"{at} must be [time] or [time, {{\"slot\": offset}}], found {key.GetRawText()}.");
            }

            times[i] = KeyTime(key[0], i == 0 ? -1f : times[i - 1], at);
            var offsets = new List<(int Slot, int Offset)>();
            if (length == 2)
            {
                // Named refuses a slot given twice, so a slot has at most one offset in the list.
                // DrawOrder relies on this.
                foreach (var (slotName, offset) in Named(key[1], at))
                {
                    var slot = FindSlot(data, slotName, at).Index;
                    offsets.Add((slot, offset.ValueKind == JsonValueKind.Number && offset.TryGetInt32(out var o) ? o : throw new InvalidDataException($"{at}: the offset of '{slotName}' must be a whole number.")));
                }
            }

            orders[i] = offsets.Count == 0 ? null : DrawOrder(data, offsets, at);
        }

        return new DrawOrderTimeline(data.Bones.Count, data.Slots.Count, times, orders);
    }

    /// <summary>
    /// Returns an array where the index is the place and the value is the slot. With four slots and
    /// slot 0 moved by 2, the first loop gives [-1, -1, 0, -1] and the second fills in slots 1, 2
    /// and 3 to make [1, 2, 0, 3].
    /// </summary>
    private static int[] DrawOrder(SkeletonData data, List<(int Slot, int Offset)> offsets, string where)
    {
        var count = data.Slots.Count;
        var order = new int[count];
        // -1 marks a free place. Zero would not do, as it is a valid slot index.
        Array.Fill(order, -1);
        foreach (var (slot, offset) in offsets)
        {
            var place = slot + offset;
            if (place < 0 || place >= count || order[place] >= 0)
            {
                throw new InvalidDataException($"{where}: slot '{data.Slots[slot].Name}' moved by {offset} lands {(place < 0 || place >= count ? "outside the slots" : "where another moved slot is")}.");
            }

            order[place] = slot;
        }

        // The slots that do not move fill the free places in their setup order.
        var next = 0;
        for (var slot = 0; slot < count; slot++)
        {
            if (offsets.Exists(o => o.Slot == slot))
            {
                continue;
            }

            // The search cannot run off the end: the moved slots took distinct places, so as many
            // places are free as there are slots left. next is not advanced after a write, because
            // this loop steps over the place just filled.
            while (order[next] >= 0)
            {
                next++;
            }

            order[next] = slot;
        }

        return order;
    }

    /// <summary>Keys [time, "event"] or [time, "event", {"int": .., "float": .., "string": ..}], in time order.</summary>
    private static EventTimeline ReadEvents(SkeletonData data, JsonElement keys, string where)
    {
        var list = Keys(keys, where);
        var events = new SkeletonEvent[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var key = list[i];
            var at = $"{where} key {i}";
            var length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (length is not (2 or 3))
            {
                throw new InvalidDataException($"{at} must be [time, \"event\"] with optional values after, found {key.GetRawText()}.");
            }

            var previous = i == 0 ? -1f : events[i - 1].Time;
            var time = JsonFields.Single(key[0], at);
            // Two events may share a time, so equal times pass here, while KeyTime refuses them.
            if (time < 0f || time < previous)
            {
                throw new InvalidDataException($"{at}: times must not be negative or go back, found {time} after {previous}.");
            }

            var eventName = JsonFields.String(key[1], at);
            var e = data.FindEvent(eventName) ?? throw new InvalidDataException($"{at}: there is no event '{eventName}'.");
            // The event's own values are the defaults, and a key with a third element replaces
            // just the members it names.
            int intValue = e.Int;
            float floatValue = e.Float;
            var stringValue = e.String;
            if (length == 3)
            {
                AllowOnly(key[2], at, EventMembers);
                ReadEventValues(key[2], at, e.Int, e.Float, e.String, out intValue, out floatValue, out stringValue);
            }

            events[i] = new SkeletonEvent(e, time, intValue, floatValue, stringValue);
        }

        return new EventTimeline(events);
    }

    /// <summary>
    /// Copies the array into a list so that callers can size their arrays and index the keys. An
    /// empty list throws, so a timeline made from it has at least one key.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement keys, string where)
    {
        var list = JsonFields.Array(keys, where).ToList();
        return list.Count > 0 ? list : throw new InvalidDataException($"{where} has no keys.");
    }

    /// <summary>
    /// Times must grow strictly: 0, 0.5, 0.5 fails at the third key. Finite comes first, so an
    /// infinite time is refused before the comparison.
    /// </summary>
    private static float KeyTime(JsonElement value, float previous, string where)
    {
        var time = Finite(JsonFields.Single(value, where), where);
        if (time < 0f || time <= previous)
        {
            throw new InvalidDataException($"{where}: times must start at 0 or later and grow from key to key, found {time} after {previous}.");
        }

        return time;
    }
}
