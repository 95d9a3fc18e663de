namespace Engine.Timelines;

/// <summary>A span of a track: from <see cref="Start"/> for <see cref="Length"/> seconds, showing its source from <see cref="ClipIn"/> on.</summary>
public class TimelineClip
{
    public double Start;
    public double Length;

    /// <summary>Seconds into the source (the sound or the animation) at which the span begins.</summary>
    public double ClipIn;

    public double End => Start + Length;

    public bool Covers(double time) => time >= Start && time < End;

    /// <summary>The time in the source that a timeline time shows.</summary>
    public double SourceTime(double time) => ClipIn + (time - Start);
}
