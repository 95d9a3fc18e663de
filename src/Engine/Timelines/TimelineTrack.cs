namespace Engine.Timelines;

/// <summary>One row of a timeline. Its name is what a player's bindings refer to.</summary>
public abstract class TimelineTrack
{
    public string Name = string.Empty;

    /// <summary>A muted track plays nothing and delivers nothing.</summary>
    public bool Muted;

    /// <summary>Where its last clip or marker ends, in seconds.</summary>
    public abstract double End { get; }

    /// <summary>The latest end of a list of clips.</summary>
    protected static double EndOf<T>(List<T> clips)
        where T : TimelineClip
    {
        var end = 0.0;
        foreach (var clip in clips)
        {
            end = Math.Max(end, clip.End);
        }

        return end;
    }
}
