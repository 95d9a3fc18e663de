namespace Engine.Timelines;

/// <summary>A marker that carries a signal; derive from it to add parameters.</summary>
public class SignalMarker : TimelineMarker
{
    public Signal? Signal;
}
