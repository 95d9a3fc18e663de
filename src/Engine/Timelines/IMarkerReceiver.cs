namespace Engine.Timelines;

/// <summary>
/// A component that hears the markers of a timeline's signal tracks bound to its object. It is
/// called once per marker per pass, in time order, on the main thread; during the call the
/// player's <see cref="TimelinePlayer.Time"/> reads the marker's own time.
/// </summary>
public interface IMarkerReceiver
{
    void OnMarker(TimelinePlayer player, TimelineMarker marker);
}
