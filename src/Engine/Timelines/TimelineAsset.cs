namespace Engine.Timelines;

/// <summary>
/// Tracks laid out over a duration: audio, activation, animation and signal tracks. An asset is
/// shared; each <see cref="TimelinePlayer"/> binds its tracks to scene objects of its own. After
/// editing the tracks of an asset that players already use, call their <see cref="TimelinePlayer.RebuildGraph"/>.
/// </summary>
public sealed class TimelineAsset
{
    public string Name = string.Empty;

    /// <summary>Seconds; playback ends, holds or wraps here.</summary>
    public double Duration;

    public List<TimelineTrack> Tracks = [];

    public TimelineAsset()
    {
    }

    public TimelineAsset(string name, double duration)
    {
        Name = name;
        Duration = duration;
    }

    /// <summary>Adds a new track of a kind; its name is what bindings use.</summary>
    public T AddTrack<T>(string name)
        where T : TimelineTrack, new()
    {
        var track = new T { Name = name };
        Tracks.Add(track);
        return track;
    }

    public TimelineTrack? FindTrack(string name) => Tracks.Find(t => t.Name == name);

    /// <summary>Where the last clip or marker of any track ends.</summary>
    public double ContentEnd()
    {
        var end = 0.0;
        foreach (var track in Tracks)
        {
            end = Math.Max(end, track.End);
        }

        return end;
    }

    public override string ToString() => $"TimelineAsset '{Name}' {Duration:0.###} s, {Tracks.Count} tracks";
}
