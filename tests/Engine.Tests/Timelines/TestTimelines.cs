/*
 * Builds the signal timelines, players and silent sounds that the timeline tests share. A player
 * and its MarkerLog sit on one scene object, which is how the log gets to hear the player's
 * markers without further wiring.
 */
using Engine.Audio;
using Engine.Scene;
using Engine.Timelines;

namespace Engine.Tests.Timelines;

/// <summary>Small timelines and players for the tests.</summary>
internal static class TestTimelines
{
    /// <summary>
    /// Adds the markers in the order given, unsorted and with duplicates kept, because some tests
    /// depend on that.
    /// </summary>
    public static TimelineAsset WithMarkers(double duration, params double[] times)
    {
        var timeline = new TimelineAsset("test", duration);
        var track = timeline.AddTrack<SignalTrack>("Signals");
        var beat = new Signal("beat");
        foreach (var time in times)
        {
            track.Add(time, beat);
        }

        return timeline;
    }

    public static (TimelinePlayer Player, MarkerLog Log) Player(TimelineAsset asset, TimelineClock clock = TimelineClock.Unscaled, TimelineWrapMode wrap = TimelineWrapMode.None, string name = "Player")
    {
        var obj = new SceneObject(name);
        var player = obj.AddComponent<TimelinePlayer>();
        player.Asset = asset;
        player.Clock = clock;
        player.WrapMode = wrap;
        return (player, obj.AddComponent<MarkerLog>());
    }

    /// <summary>
    /// One channel, so the sample count is seconds times rate: 4 s at 48000 makes 192000 zero
    /// samples.
    /// </summary>
    public static AudioClip Silence(float seconds, int rate = 48000) => new("music", new float[(int)(seconds * rate)], 1, rate);
}
