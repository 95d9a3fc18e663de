namespace Engine.Timelines;

/// <summary>Markers at their times, delivered to the receivers of the bound object (or of the player's own).</summary>
public sealed class SignalTrack : TimelineTrack
{
    public List<TimelineMarker> Markers = [];

    public override double End
    {
        get
        {
            var end = 0.0;
            foreach (var marker in Markers)
            {
                end = Math.Max(end, marker.Time);
            }

            return end;
        }
    }

    /// <summary>Adds a marker at its time.</summary>
    public T Add<T>(T marker)
        where T : TimelineMarker
    {
        Markers.Add(marker);
        return marker;
    }

    /// <summary>Adds a marker carrying a signal.</summary>
    public SignalMarker Add(double time, Signal signal) => Add(new SignalMarker { Time = time, Signal = signal });
}
