/*
 * Builds a Curve from a JSON object holding its keys and optional wrap modes. Read passes the keys
 * through ReadKey, constructs the curve from them, refuses repeated times and then sets the wrap
 * modes that are given. The where text grows on the way down, so an error can name the curve, the
 * key's index from 0 and the number at fault.
 */
using System.Text.Json;
using Engine.Maths;

namespace Engine.Content.Formats;

/// <summary>
/// The compact curve form of curve assets and animation clips:
/// <c>{"keys": [[time, value, inTangent, outTangent], ...], "preWrapMode": "clamp", "postWrapMode": "loop"}</c>.
/// A key is 2, 4 or 6 numbers (the last two are weights, which make the key weighted) or an object
/// with those names; tangents may be "Infinity" for a step. Keys may come in any order but not twice at one time.
/// </summary>
public static class CurveJson
{
    /// <summary>
    /// The order matters: an index here is also the position in the array form and in ReadKey's
    /// span.
    /// </summary>
    private static readonly string[] KeyNames = ["time", "value", "inTangent", "outTangent", "inWeight", "outWeight"];

    public static Curve Read(JsonElement json, string where)
    {
        var keys = new List<Keyframe>();
        var index = 0;
        foreach (var key in JsonFields.Array(JsonFields.Required(json, "keys", where), $"{where}: \"keys\""))
        {
            keys.Add(ReadKey(key, $"{where}: key {index++}"));
        }

        var curve = new Curve([.. keys]);
        for (var i = 1; i < curve.Keys.Length; i++)
        {
            // Comparing neighbours finds duplicates when the keys are in time order, so the test
            // reads the built curve's keys and not the list in file order.
            if (curve.Keys[i].Time == curve.Keys[i - 1].Time)
            {
                throw new InvalidDataException($"{where} has two keys at the time {curve.Keys[i].Time}.");
            }
        }

        if (JsonFields.TryGet(json, "preWrapMode", out var pre))
        {
            curve.PreWrapMode = JsonFields.Enum<CurveWrapMode>(pre, $"{where}: \"preWrapMode\"");
        }

        if (JsonFields.TryGet(json, "postWrapMode", out var post))
        {
            curve.PostWrapMode = JsonFields.Enum<CurveWrapMode>(post, $"{where}: \"postWrapMode\"");
        }

        return curve;
    }

    private static Keyframe ReadKey(JsonElement key, string where)
    {
        Span<float> v = stackalloc float[KeyNames.Length];
        var count = 0;
        if (key.ValueKind == JsonValueKind.Array)
        {
            foreach (var number in key.EnumerateArray())
            {
                // Tested before the store, so a seventh number gives this error and not an index
                // out of range.
                if (count == v.Length)
                {
                    throw new InvalidDataException($"{where} has more than {v.Length} numbers.");
                }

                v[count] = JsonFields.Single(number, $"{where}: {KeyNames[count]}");
                count++;
            }

            if (count is not (2 or 4 or 6))
            {
                throw new InvalidDataException($"{where} must be [time, value], [time, value, inTangent, outTangent] or those and [inWeight, outWeight]; it has {count} numbers.");
            }
        }
        else
        {
            v[0] = JsonFields.Single(JsonFields.Required(key, KeyNames[0], where), $"{where}: {KeyNames[0]}");
            v[1] = JsonFields.Single(JsonFields.Required(key, KeyNames[1], where), $"{where}: {KeyNames[1]}");
            count = 2;
            for (var i = 2; i < KeyNames.Length; i++)
            {
                if (JsonFields.TryGet(key, KeyNames[i], out var part))
                {
                    v[i] = JsonFields.Single(part, $"{where}: {KeyNames[i]}");
                    // Keeps the highest position given, plus one. An object with inWeight alone
                    // (index 4) reaches 5 and so becomes a weighted key, with outWeight at the
                    // default; one with just inTangent reaches 3 and stays unweighted.
                    count = Math.Max(count, i + 1);
                }
                else
                {
                    // Indexes 2 and 3 are the tangents, which default to 0; 4 and 5 are the
                    // weights.
                    v[i] = i < 4 ? 0f : Keyframe.DefaultWeight;
                }
            }
        }

        return count > 4
            ? new Keyframe(v[0], v[1], v[2], v[3], v[4], v[5])
            : new Keyframe(v[0], v[1], v[2], v[3]);
    }
}
