using Engine.Scene;

namespace Engine.Timelines;

/// <summary>Every marker of a timeline's signal tracks in time order, each with the object it goes to.</summary>
internal sealed class MarkerSchedule
{
    private readonly double[] _times;
    private readonly TimelineMarker[] _markers;
    private readonly SceneObject[] _targets;

    /// <summary>Markers of equal time keep the order of their tracks and of their track's list.</summary>
    public MarkerSchedule(List<(TimelineMarker Marker, SceneObject Target)> entries)
    {
        var ordered = entries.Select((e, i) => (e.Marker, e.Target, Index: i)).OrderBy(e => e.Marker.Time).ThenBy(e => e.Index).ToArray();
        _times = Array.ConvertAll(ordered, e => e.Marker.Time);
        _markers = Array.ConvertAll(ordered, e => e.Marker);
        _targets = Array.ConvertAll(ordered, e => e.Target);
    }

    public int Count => _times.Length;

    public double Time(int index) => _times[index];

    public TimelineMarker Marker(int index) => _markers[index];

    public SceneObject Target(int index) => _targets[index];

    /// <summary>The index of the first marker at or after a time (Count when none).</summary>
    public int FirstAtOrAfter(double time)
    {
        int low = 0, high = _times.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_times[middle] < time)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }
}
