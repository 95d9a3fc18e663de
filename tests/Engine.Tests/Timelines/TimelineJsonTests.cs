/*
 * Checks that timeline JSON turns into typed tracks, clips and markers, and that bad input fails
 * with a message pointing at the track and item. Both tests go through Read, which passes the text
 * as UTF-8 along with a table of ready-made assets, so no files are involved. Lengths missing from
 * the JSON have to come from those assets, which is why their durations matter to the expected
 * values.
 */
using System.Text;
using Engine.Animation;
using Engine.Audio;
using Engine.Content.Formats;
using Engine.Content.Loading;
using Engine.Timelines;

namespace Engine.Tests.Timelines;

public sealed class TimelineJsonTests
{
    /// <summary>
    /// The audio and animation clips give no length and the file gives no duration, so all three
    /// have to be worked out while reading.
    /// </summary>
    private const string Song = """
        {
          "version": 1,
          "name": "song1",
          "tracks": [
            { "kind": "audio", "name": "Music", "clips": [ { "clip": {"$asset": "music"}, "start": 0.5, "clipIn": 1, "volume": 0.8 } ] },
            { "kind": "activation", "name": "Banner", "afterPlayback": "inactive", "clips": [ { "start": 1, "length": 2 } ] },
            { "kind": "animation", "name": "Dancer", "clips": [ { "clip": {"$asset": "dance"}, "start": 2, "speed": 2 } ] },
            { "kind": "signal", "name": "Notes", "markers": [
                { "time": 1.5, "signal": "beat" },
                { "time": 2.5, "type": "Engine.Tests.Timelines.LaneMarker", "signal": "beat", "fields": { "lane": 3, "kind": "Hold" } } ] }
          ]
        }
        """;

    [Fact]
    public void A_timeline_file_reads_with_its_clips_resolved_and_its_markers_typed()
    {
        var music = TestTimelines.Silence(4f);
        var dance = new AnimationClip("dance") { Length = 3f };
        var timeline = Read(Song, new() { ["music"] = music, ["dance"] = dance });

        Assert.Equal(("song1", 4), (timeline.Name, timeline.Tracks.Count));
        var sound = Assert.Single(((AudioTrack)timeline.Tracks[0]).Clips);
        // No length is given, so the clip lasts for what remains of the 4 s sound after skipping 1
        // s: 3 s.
        Assert.Equal((music, 0.5, 3.0, 1.0, 0.8f), (sound.Clip, sound.Start, sound.Length, sound.ClipIn, sound.Volume));
        Assert.Equal(ActivationAfterPlayback.Inactive, ((ActivationTrack)timeline.Tracks[1]).AfterPlayback);
        var move = Assert.Single(((AnimationTrack)timeline.Tracks[2]).Clips);
        // Three seconds of dance at speed 2 take up 1.5 s of the timeline.
        Assert.Equal((dance, 2.0, 1.5), (move.Clip, move.Start, move.Length));

        var markers = ((SignalTrack)timeline.Tracks[3]).Markers;
        var lane = Assert.IsType<LaneMarker>(markers[1]);
        // The fields object fills the marker's public fields by name, turning the text "Hold" into
        // the enum value.
        Assert.Equal((2.5, 3, LaneKind.Hold), (lane.Time, lane.lane, lane.kind));
        // Both markers name the signal "beat" and must get the same instance, so that signals can
        // be compared by reference.
        Assert.Same(((SignalMarker)markers[0]).Signal, lane.Signal);

        // Without a duration the timeline lasts as long as its content.
        Assert.Equal(3.5, timeline.Duration);
    }

    [Theory]
    [InlineData("""{"tracks": [{"kind": "video", "name": "A"}]}""", "track 0 ('A'): \"kind\" must be audio, activation, animation or signal")]
    [InlineData("""{"tracks": [{"kind": "signal", "name": "A"}, {"kind": "signal", "name": "A"}]}""", "track 1: the name 'A' is taken")]
    [InlineData("""{"tracks": [{"kind": "activation", "name": "A", "clips": [{"start": 0, "length": 2}, {"start": 1, "length": 2}]}]}""", "track 0 ('A'): clips 0 and 1 overlap from 1 s to 2 s")]
    [InlineData("""{"duration": 2, "tracks": [{"kind": "signal", "name": "Notes", "markers": [{"time": 3, "signal": "x"}]}]}""", "track 0 ('Notes'): it reaches 3 s, after the timeline's end at 2 s")]
    [InlineData("""{"tracks": [{"kind": "signal", "name": "Notes", "markers": [{"time": -1, "signal": "x"}]}]}""", "track 0 ('Notes'): marker 0: \"time\" must not be negative")]
    [InlineData("""{"tracks": [{"kind": "signal", "name": "Notes", "markers": [{"time": 1, "type": "No.Such.Marker"}]}]}""", "track 0 ('Notes'): marker 0: no marker type 'No.Such.Marker' is known")]
    [InlineData("""{"tracks": [{"kind": "signal", "name": "Notes", "markers": [{"time": 1, "type": "Engine.Tests.Timelines.LaneMarker", "fields": {"kind": "Slide"}}]}]}""", "track 0 ('Notes'): marker 0 (LaneMarker at 1 s): ")]
    [InlineData("""{"tracks": [{"kind": "audio", "name": "Music", "clips": [{"clip": {"$asset": "music"}, "volume": 2}]}]}""", "track 0 ('Music'): clip 0: \"volume\" must lie in 0..1")]
    [InlineData("""{"tracks": [{"kind": "audio", "name": "Music", "clips": [{"clip": {"$asset": "music"}, "clipIn": 9}]}]}""", "track 0 ('Music'): clip 0 must last longer than 0 s")]
    [InlineData("""{"tracks": [{"kind": "audio", "name": "Music", "clips": [{"clip": {"$asset": "dance"}}]}]}""", "track 0 ('Music'): clip 0: 't' uses 'dance' as a AudioClip, but it is a AnimationClip")]
    [InlineData("""{"tracks": []}""", "needs a \"duration\" above 0")]
    public void A_broken_timeline_names_the_track_and_the_item(string json, string expected)
    {
        // Both assets are present for all rows, so a missing reference can't be the cause of a
        // failure. The 4 s sound makes a clipIn of 9 leave nothing to play, and "dance" serves the
        // row that asks for a sound and finds an animation.
        var error = Assert.Throws<InvalidDataException>(() => Read(json, new() { ["music"] = TestTimelines.Silence(4f), ["dance"] = new AnimationClip("dance") }));
        // Matches a fragment, as the message may hold more around it; the row for the unknown enum
        // value, for one, stops right where the detail begins.
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Type.GetType with a name that has no assembly searches the calling assembly and the core
    /// library, so LaneMarker is found because it lives in this test assembly. An unknown name
    /// gives null, which the reader has to report. The "t" is the name that error messages show for
    /// the timeline.
    /// </summary>
    private static TimelineAsset Read(string json, Dictionary<string, object> assets) =>
        TimelineJson.Read(Encoding.UTF8.GetBytes(json), "t", new ReferencedAssets("t", assets), name => Type.GetType(name));
}
