namespace Engine.Timelines;

/// <summary>The bound object is active while the play head is inside one of the clips, inactive elsewhere.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    public List<TimelineClip> Clips = [];

    /// <summary>What the bound object is left as when playback stops.</summary>
    public ActivationAfterPlayback AfterPlayback = ActivationAfterPlayback.Revert;

    public override double End => EndOf(Clips);

    public TimelineClip Add(double start, double length)
    {
        var clip = new TimelineClip { Start = start, Length = length };
        Clips.Add(clip);
        return clip;
    }
}
