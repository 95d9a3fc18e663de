/*
 * Turns the JSON of an animation clip into an AnimationClip, throwing InvalidDataException for
 * values it refuses. The overload taking bytes parses a document and passes its root to the other,
 * which creates the clip and fills in frame rate, wrap mode, curves, events and length, in that
 * order. ReadCurve adds its binding to the clip and leaves the keys to CurveJson, while ReadEvent
 * returns an event for the caller to add. Labels such as "curve 0" are passed down so that errors
 * name their place.
 */
using System.Text.Json;
using Engine.Animation;

namespace Engine.Content.Formats;

/// <summary>
/// The project's animation clip file: name, length, frame rate, wrap mode, curves bound by object
/// path, component type and member, and events calling a method with an optional argument. The
/// format is written down in docs/content-format.md.
/// </summary>
public static class AnimationClipJson
{
    public const int Version = 1;

    /// <summary>Reads a clip; <paramref name="name"/> names it when the file does not.</summary>
    public static AnimationClip Read(ReadOnlyMemory<byte> json, string name)
    {
        // The document is disposed on return and its elements stop working then, so the clip must
        // be filled with values read out of them and not with the elements.
        using var document = JsonDocument.Parse(json, JsonFields.DocumentOptions);
        return Read(document.RootElement, name);
    }

    public static AnimationClip Read(JsonElement root, string name)
    {
        // A file without a version is read as the current one. A version that is present must be
        // the number 1; "1" in quotes is refused.
        if (JsonFields.TryGet(root, "version", out var version) && (version.ValueKind != JsonValueKind.Number || version.GetInt32() != Version))
        {
            throw new InvalidDataException($"The clip has the version {version.GetRawText()}; this reader knows {Version}.");
        }

        var clip = new AnimationClip(JsonFields.TryGet(root, "name", out var n) ? JsonFields.String(n, "\"name\"") : name);
        if (JsonFields.TryGet(root, "frameRate", out var rate))
        {
            clip.FrameRate = JsonFields.Single(rate, "\"frameRate\"");
            if (clip.FrameRate <= 0f)
            {
                throw new InvalidDataException($"\"frameRate\" must be above 0, found {clip.FrameRate}.");
            }
        }

        if (JsonFields.TryGet(root, "wrapMode", out var wrap))
        {
            clip.WrapMode = JsonFields.Enum<AnimationWrapMode>(wrap, "\"wrapMode\"");
        }

        if (JsonFields.TryGet(root, "curves", out var curves))
        {
            var i = 0;
            foreach (var binding in JsonFields.Array(curves, "\"curves\""))
            {
                // Labels count from 0 in file order, so an error in the second binding speaks of
                // "curve 1".
                ReadCurve(clip, binding, $"curve {i++}");
            }
        }

        if (JsonFields.TryGet(root, "events", out var events))
        {
            var i = 0;
            foreach (var e in JsonFields.Array(events, "\"events\""))
            {
                clip.AddEvent(ReadEvent(e, $"event {i++}"));
            }
        }

        // An explicit length wins over the one the curves and events reach.
        if (JsonFields.TryGet(root, "length", out var length))
        {
            // Assigned after the curves and events are added, so this is the last write to the
            // clip here. Zero is accepted, unlike for the frame rate.
            clip.Length = JsonFields.Single(length, "\"length\"");
            if (clip.Length < 0f)
            {
                throw new InvalidDataException($"\"length\" must not be negative, found {clip.Length}.");
            }
        }

        return clip;
    }

    private static void ReadCurve(AnimationClip clip, JsonElement binding, string where)
    {
        // A missing path becomes an empty string, while component and member must be present and
        // not empty.
        var path = JsonFields.TryGet(binding, "path", out var p) ? JsonFields.String(p, $"{where}: \"path\"") : string.Empty;
        var component = JsonFields.String(JsonFields.Required(binding, "component", where), $"{where}: \"component\"");
        var member = JsonFields.String(JsonFields.Required(binding, "member", where), $"{where}: \"member\"");
        if (component.Length == 0 || member.Length == 0)
        {
            throw new InvalidDataException($"{where} needs a component and a member.");
        }

        // Path and component must match exactly, but the member matches in any case: "Alpha" after
        // "alpha" on the same path and component is a duplicate. This has to run before SetCurve,
        // or the binding would find itself.
        if (clip.Curves.Exists(b => b.Path == path && b.ComponentType == component && string.Equals(b.Member, member, StringComparison.OrdinalIgnoreCase)))
        {
            throw new InvalidDataException($"{where} drives '{path}' {component}.{member}, which an earlier curve drives already.");
        }

        // The keys and wrap modes sit in the binding object itself, so the same element is handed
        // on.
        clip.SetCurve(path, component, member, CurveJson.Read(binding, $"{where} ('{path}' {component}.{member})"));
    }

    /// <summary>
    /// The argument's JSON kind picks the AnimationEvent constructor: 3 takes the int one, while
    /// 3.0, 3e0 and 3000000000 (too large for an int) take the float one. Text takes the string
    /// one, and an array, an object or true is refused.
    /// </summary>
    private static AnimationEvent ReadEvent(JsonElement json, string where)
    {
        var time = JsonFields.Single(JsonFields.Required(json, "time", where), $"{where}: \"time\"");
        var method = JsonFields.String(JsonFields.Required(json, "method", where), $"{where}: \"method\"");
        if (time < 0f || method.Length == 0)
        {
            throw new InvalidDataException($"{where} needs a time of 0 or more and a method name.");
        }

        if (!JsonFields.TryGet(json, "argument", out var argument))
        {
            return new AnimationEvent(time, method);
        }

        // A whole number written without a point is an int argument; 1.0 is a float.
        return argument.ValueKind switch
        {
            JsonValueKind.String => new AnimationEvent(time, method, argument.GetString()!),
            JsonValueKind.Number when argument.TryGetInt32(out var i) && !argument.GetRawText().AsSpan().ContainsAny(".eE") => new AnimationEvent(time, method, i),
            JsonValueKind.Number => new AnimationEvent(time, method, argument.GetSingle()),
            _ => throw new InvalidDataException($"{where}: \"argument\" must be a string or a number, found {argument.ValueKind}."),
        };
    }
}
