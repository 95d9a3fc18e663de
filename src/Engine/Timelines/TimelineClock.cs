namespace Engine.Timelines;

/// <summary>The time a timeline player follows.</summary>
public enum TimelineClock
{
    /// <summary>Game time: slowed by the time scale, capped after a stall.</summary>
    Scaled,

    /// <summary>Real time.</summary>
    Unscaled,

    /// <summary>
    /// The play position of its first sounding audio track, so that markers stay on the beat however
    /// the frames fall; real time where no track sounds.
    /// </summary>
    Audio,
}
