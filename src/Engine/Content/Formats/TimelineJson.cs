/*
 * Parses timeline JSON into a TimelineAsset and rejects content that breaks the timeline's rules.
 * Each call to Read makes a new Reader, which holds the two look-ups and the signals named so far.
 * The reader goes from the root to each track, picks a method by the track's "kind", and takes
 * that track's clips or markers from Items one by one. A path string grows on the way down ("track
 * 2", then the name, then the item) and starts the error messages. Spans are read per clip,
 * overlaps are checked once a track is full, and the duration is settled last because it depends
 * on the finished tracks.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Audio;
using Engine.Content.Serialization;
using Engine.Timelines;

namespace Engine.Content.Formats;

/// <summary>
/// The project's timeline file: a duration and named tracks of audio, activation and animation clips
/// and of markers. The format is written down in docs/content-format.md; a broken file fails with
/// the track and the item (<c>track 2 ('Notes'): marker 4: ...</c>).
/// </summary>
public static class TimelineJson
{
    public const int Version = 1;

    // Clips may touch and end at the timeline's end within this rounding.
    private const double Slack = 1e-6;

    /// <summary>
    /// Reads a timeline. <paramref name="assets"/> gives the clips it names (null, or a null answer:
    /// not resolved, for a structural check); <paramref name="markerTypes"/> finds marker types by
    /// full name (null: markers of a named type are read as plain markers without their fields).
    /// </summary>
    public static TimelineAsset Read(ReadOnlyMemory<byte> json, string name, IAssetResolver? assets, Func<string, Type?>? markerTypes)
    {
        // The document is disposed when this method returns, so the reader has to turn elements
        // into plain values and run its lazy Items loops to the end before then. Malformed JSON
        // fails here with the parser's own JsonException, before any track path exists.
        using var document = JsonDocument.Parse(json, JsonFields.DocumentOptions);
        return new Reader(assets, markerTypes).Read(document.RootElement, name);
    }

    private sealed class Reader(IAssetResolver? assets, Func<string, Type?>? markerTypes)
    {
        /// <summary>
        /// Markers that give the same signal name within one timeline share one Signal instance.
        /// Names compare ordinally, so "Hit" and "hit" are two signals.
        /// </summary>
        private readonly Dictionary<string, Signal> _signals = new(StringComparer.Ordinal);

        public TimelineAsset Read(JsonElement root, string name)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"A timeline must be a JSON object, found {root.ValueKind}.");
            }

            // A file without "version" is accepted; only a version that is present and different
            // is refused.
            if (JsonFields.TryGet(root, "version", out var version) && (version.ValueKind != JsonValueKind.Number || version.GetInt32() != Version))
            {
                throw new InvalidDataException($"The timeline has the version {version.GetRawText()}; this reader knows {Version}.");
            }

            // A name inside the file wins over the one the caller passes in.
            var timeline = new TimelineAsset { Name = JsonFields.TryGet(root, "name", out var n) ? JsonFields.String(n, "\"name\"") : name };
            var i = 0;
            foreach (var track in JsonFields.Array(JsonFields.Required(root, "tracks", "the timeline"), "\"tracks\""))
            {
                // Tracks are counted from 0, so the first one is "track 0" in messages.
                var where = $"track {i++}";
                var read = ReadTrack(track, where);
                // The look-up must come before the Add below, or each track would find itself and
                // count as a duplicate.
                if (timeline.FindTrack(read.Name) is not null)
                {
                    throw new InvalidDataException($"{where}: the name '{read.Name}' is taken by an earlier track; bindings need each name once.");
                }

                timeline.Tracks.Add(read);
            }

            // A stated duration must cover the tracks' ends, while a missing one is taken from the
            // content and so needs no such check. Either way the tracks have to be read already.
            if (JsonFields.TryGet(root, "duration", out var duration))
            {
                timeline.Duration = Seconds(duration, "\"duration\"");
                CheckEnds(timeline);
            }
            else
            {
                timeline.Duration = timeline.ContentEnd();
            }

            // Catches both ways to get nothing: a stated duration of 0 on a timeline without
            // content, which passes CheckEnds, and a missing duration with no content to derive it
            // from.
            if (timeline.Duration <= 0.0)
            {
                throw new InvalidDataException("The timeline needs a \"duration\" above 0, or clips or markers that give it one.");
            }

            return timeline;
        }

        private static void CheckEnds(TimelineAsset timeline)
        {
            for (var t = 0; t < timeline.Tracks.Count; t++)
            {
                var track = timeline.Tracks[t];
                // With a duration of 10 s, a track that ends at 10.0000005 s passes and one that
                // ends at 10.001 s fails.
                if (track.End > timeline.Duration + Slack)
                {
                    throw new InvalidDataException(
                        $"track {t} ('{track.Name}'): it reaches {track.End:0.###} s, after the timeline's end at {timeline.Duration:0.###} s.");
                }
            }
        }

        private TimelineTrack ReadTrack(JsonElement json, string where)
        {
            // The name is read before anything else so that later messages for this track can show
            // it beside the index.
            var name = JsonFields.String(JsonFields.Required(json, "name", where), $"{where}: \"name\"");
            if (name.Length == 0)
            {
                throw new InvalidDataException($"{where} needs a name.");
            }

            where = $"{where} ('{name}')";
            var kind = JsonFields.String(JsonFields.Required(json, "kind", where), $"{where}: \"kind\"");
            TimelineTrack track = kind switch
            {
                "audio" => ReadAudio(json, where),
                "activation" => ReadActivation(json, where),
                "animation" => ReadAnimation(json, where),
                "signal" => ReadSignals(json, where),
                _ => throw new InvalidDataException($"{where}: \"kind\" must be audio, activation, animation or signal, found '{kind}'."),
            };
            // Name and mute state are common to the four kinds, so they are set here and not in
            // the kind's own method.
            track.Name = name;
            // Only the JSON literal true mutes a track; a missing member or any other value leaves
            // it audible or active.
            track.Muted = JsonFields.TryGet(json, "muted", out var muted) && muted.ValueKind == JsonValueKind.True;
            return track;
        }

        private AudioTrack ReadAudio(JsonElement json, string where)
        {
            var track = new AudioTrack();
            foreach (var (item, at) in Items(json, "clips", where))
            {
                var clip = new AudioTrackClip { Clip = Asset<AudioClip>(item, at) };
                // The sound is resolved first because its length is the default for the span. An
                // unresolved sound passes null, and ReadSpan then lets "length" be absent.
                ReadSpan(clip, item, at, clip.Clip is { } sound ? sound.Length : null);
                if (JsonFields.TryGet(item, "volume", out var volume))
                {
                    clip.Volume = JsonFields.Single(volume, $"{at}: \"volume\"");
                    if (clip.Volume is < 0f or > 1f)
                    {
                        throw new InvalidDataException($"{at}: \"volume\" must lie in 0..1, found {clip.Volume}.");
                    }
                }

                track.Clips.Add(clip);
            }

            CheckOverlaps(track.Clips, where);
            return track;
        }

        private static ActivationTrack ReadActivation(JsonElement json, string where)
        {
            var track = new ActivationTrack();
            if (JsonFields.TryGet(json, "afterPlayback", out var after))
            {
                track.AfterPlayback = JsonFields.Enum<ActivationAfterPlayback>(after, $"{where}: \"afterPlayback\"");
            }

            foreach (var (item, at) in Items(json, "clips", where))
            {
                var clip = new TimelineClip();
                // An activation clip has no source to take a length from, so null makes "length"
                // mandatory in ReadSpan.
                ReadSpan(clip, item, at, null);
                track.Clips.Add(clip);
            }

            CheckOverlaps(track.Clips, where);
            return track;
        }

        private AnimationTrack ReadAnimation(JsonElement json, string where)
        {
            var track = new AnimationTrack();
            foreach (var (item, at) in Items(json, "clips", where))
            {
                var clip = new AnimationTrackClip { Clip = Asset<AnimationClip>(item, at) };
                // Speed has to be read and checked before ReadSpan, since the default length
                // divides by it.
                if (JsonFields.TryGet(item, "speed", out var speed))
                {
                    clip.Speed = JsonFields.Single(speed, $"{at}: \"speed\"");
                    if (clip.Speed <= 0f)
                    {
                        throw new InvalidDataException($"{at}: \"speed\" must be above 0, found {clip.Speed}.");
                    }
                }

                // The source length is given in timeline seconds: a 3 s animation at speed 1.5
                // fills 2 s. A "clipIn" of 0.5 is then taken off those 2 s and leaves 1.5 s.
                ReadSpan(clip, item, at, clip.Clip is { } animation ? animation.Length / (double)clip.Speed : null);
                track.Clips.Add(clip);
            }

            CheckOverlaps(track.Clips, where);
            return track;
        }

        /// <summary>
        /// Markers stay in file order and are not compared with each other, so several may share
        /// one time.
        /// </summary>
        private SignalTrack ReadSignals(JsonElement json, string where)
        {
            var track = new SignalTrack();
            foreach (var (item, at) in Items(json, "markers", where))
            {
                track.Markers.Add(ReadMarker(item, at));
            }

            return track;
        }

        private TimelineMarker ReadMarker(JsonElement json, string where)
        {
            var time = Seconds(JsonFields.Required(json, "time", where), $"{where}: \"time\"");
            var signal = JsonFields.TryGet(json, "signal", out var s) ? JsonFields.String(s, $"{where}: \"signal\"") : null;
            var typed = JsonFields.TryGet(json, "type", out var type);
            // The type name serves the look-up and, shortened, the error path. The part after the
            // last dot is kept: "Game.Note" shows as "Note". Without a dot, LastIndexOf gives -1,
            // so the cut starts at 0 and keeps the whole name.
            var typeName = typed ? JsonFields.String(type, $"{where}: \"type\"") : nameof(SignalMarker);
            // A "type" decides the class even when a "signal" is also given; a signal alone makes
            // a plain SignalMarker, and neither is an error.
            var marker = typed
                ? Create(typeName, where)
                : signal is null ? throw new InvalidDataException($"{where} needs a \"signal\" name or a marker \"type\".") : new SignalMarker();
            where = $"{where} ({typeName[(typeName.LastIndexOf('.') + 1)..]} at {time:0.###} s)";
            if (JsonFields.TryGet(json, "fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException($"{where}: \"fields\" must be a JSON object, found {fields.ValueKind}.");
                }

                // A stand-in for a type not looked up has none of its fields.
                if (!typed || markerTypes is not null)
                {
                    Wrap(where, () => new FieldReader(null, assets).ReadFields(marker, fields));
                }
            }

            // Time and signal are set after the fields, so the marker's own "time" and "signal"
            // members have the last word.
            marker.Time = time;
            if (signal is not null)
            {
                if (marker is not SignalMarker carrier)
                {
                    throw new InvalidDataException($"{where}: a {marker.GetType().Name} is no signal marker and cannot carry the signal '{signal}'.");
                }

                carrier.Signal = SignalNamed(signal);
            }

            return marker;
        }

        /// <summary>A marker of a named type; a signal marker stands in when no type look-up is given.</summary>
        private TimelineMarker Create(string typeName, string where)
        {
            if (markerTypes is null)
            {
                return new SignalMarker();
            }

            var type = markerTypes(typeName) ?? throw new InvalidDataException($"{where}: no marker type '{typeName}' is known.");
            // These tests guard the creation below: CreateInstance would throw on an abstract type
            // or one without a public parameterless constructor, and the cast would throw on an
            // unrelated type.
            if (!typeof(TimelineMarker).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new InvalidDataException($"{where}: '{typeName}' is no marker type with a public parameterless constructor.");
            }

            return (TimelineMarker)Activator.CreateInstance(type)!;
        }

        private Signal SignalNamed(string name)
        {
            if (!_signals.TryGetValue(name, out var signal))
            {
                signal = new Signal(name);
                _signals.Add(name, signal);
            }

            return signal;
        }

        /// <summary>The asset the item names in "clip"; null when not resolved (a structural check).</summary>
        private T? Asset<T>(JsonElement item, string where)
            where T : class
        {
            var clip = JsonFields.Required(item, "clip", where);
            // The shape of the reference is checked even when there is no resolver, so a
            // structural check still reports a malformed "clip".
            if (!JsonFields.TryGet(clip, FieldReader.AssetMember, out var key) || key.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException($"{where}: \"clip\" must be {{\"{FieldReader.AssetMember}\": \"key\"}}.");
            }

            // An answer that is not a T becomes null through the cast and counts as not resolved.
            return assets is null ? null : Wrap(where, () => assets.ResolveAsset(key.GetString()!, typeof(T)) as T);
        }

        /// <summary>Start, length and clip-in of a clip; the length defaults to what the source has left after its clip-in.</summary>
        private static void ReadSpan(TimelineClip clip, JsonElement item, string where, double? sourceLength)
        {
            clip.Start = JsonFields.TryGet(item, "start", out var start) ? Seconds(start, $"{where}: \"start\"") : 0.0;
            clip.ClipIn = JsonFields.TryGet(item, "clipIn", out var clipIn) ? Seconds(clipIn, $"{where}: \"clipIn\"") : 0.0;
            // A stated length wins over the source's. Otherwise a 5 s source with a clip-in of 2 s
            // gives 3 s, and a clip-in of 6 s gives -1 s, which is refused below.
            if (JsonFields.TryGet(item, "length", out var length))
            {
                clip.Length = Seconds(length, $"{where}: \"length\"");
            }
            else if (sourceLength is { } whole)
            {
                clip.Length = whole - clip.ClipIn;
            }
            else if (clip is not AudioTrackClip and not AnimationTrackClip)
            {
                throw new InvalidDataException($"{where} has no \"length\".");
            }

            // The second half of the condition lets that unresolved case through, as there is no
            // known length to judge.
            if (clip.Length <= 0.0 && (sourceLength is not null || JsonFields.TryGet(item, "length", out _)))
            {
                throw new InvalidDataException($"{where} must last longer than 0 s (its clip-in leaves {clip.Length:0.###} s).");
            }
        }

        private static void CheckOverlaps<T>(List<T> clips, string where)
            where T : TimelineClip
        {
            // Sorts a copy by start time, so the track keeps its file order, and carries each
            // clip's original index for the message. In start order, comparing neighbours is
            // enough: if each clip starts no earlier than the previous one ends, no pair further
            // apart can overlap.
            var ordered = clips.Select((c, i) => (Clip: c, Index: i)).OrderBy(c => c.Clip.Start).ToList();
            for (var i = 1; i < ordered.Count; i++)
            {
                var (previous, next) = (ordered[i - 1], ordered[i]);
                // A clip ending at 2 s followed by one starting at 2 s passes. One starting at 1.5
                // s is reported as overlapping from 1.5 s to 2 s, or to its own end if that comes
                // sooner.
                if (next.Clip.Start < previous.Clip.End - Slack)
                {
                    throw new InvalidDataException(
                        $"{where}: clips {previous.Index} and {next.Index} overlap from {next.Clip.Start:0.###} s to {Math.Min(previous.Clip.End, next.Clip.End):0.###} s.");
                }
            }
        }

        private static IEnumerable<(JsonElement Item, string Where)> Items(JsonElement track, string member, string where)
        {
            // A track without the member yields nothing and is read as an empty track.
            if (!JsonFields.TryGet(track, member, out var list))
            {
                yield break;
            }

            var i = 0;
            foreach (var item in JsonFields.Array(list, $"{where}: \"{member}\""))
            {
                // Dropping the last letter turns the plural member into the item's label, so
                // "clips" gives "clip 0". Items are yielded lazily, so one is read in full before
                // the next is fetched.
                yield return (item, $"{where}: {member[..^1]} {i++}");
            }
        }

        private static double Seconds(JsonElement value, string where)
        {
            // The kind is tested first because TryGetDouble throws on anything but a number. A
            // literal too large for a double, such as 1e999, can parse as infinity, which IsFinite
            // refuses.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || !double.IsFinite(seconds))
            {
                throw new InvalidDataException($"{where} must be a number of seconds, found {value.GetRawText()}.");
            }

            // Zero is allowed here; callers that need more than 0 test for it themselves.
            return seconds >= 0.0 ? seconds : throw new InvalidDataException($"{where} must not be negative, found {seconds}.");
        }

        private static T Wrap<T>(string where, Func<T> read)
        {
            try
            {
                return read();
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or ArgumentException)
            {
                throw new InvalidDataException($"{where}: {e.Message}", e);
            }
        }

        /// <summary>
        /// The dummy return value makes the lambda a Func, so the call binds to the generic
        /// overload; without it this method would call itself.
        /// </summary>
        private static void Wrap(string where, Action read) => Wrap(where, () =>
        {
            read();
            return 0;
        });
    }
}
