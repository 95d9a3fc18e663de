namespace Engine.Timelines;

/// <summary>
/// A moment on a signal track. Derive from it to carry a payload; the derived type's saved fields
/// are what the content gives (docs/content-format.md).
/// </summary>
public class TimelineMarker
{
    /// <summary>Seconds from the timeline's start.</summary>
    public double Time;

    public override string ToString() => $"{GetType().Name} at {Time:0.###} s";
}
