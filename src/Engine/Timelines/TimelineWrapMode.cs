namespace Engine.Timelines;

/// <summary>What playback does at the end of the timeline.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stops: the stopped event, and the play head back at the start.</summary>
    None,

    /// <summary>Stays at the end, still playing, until stopped.</summary>
    Hold,

    /// <summary>Starts over; the markers of each pass are delivered again.</summary>
    Loop,
}
