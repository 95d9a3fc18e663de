namespace Engine.Skeletal.Timelines;

/// <summary>The events of an animation in time order.</summary>
public sealed class EventTimeline
{
    private readonly SkeletonEvent[] _events;

    public EventTimeline(SkeletonEvent[] events)
    {
        for (var i = 1; i < events.Length; i++)
        {
            if (events[i].Time < events[i - 1].Time)
            {
                throw new ArgumentException("Events must be in time order.", nameof(events));
            }
        }

        _events = events;
    }

    public IReadOnlyList<SkeletonEvent> Events => _events;

    public float Duration => _events.Length == 0 ? 0f : _events[^1].Time;

    /// <summary>Adds the events after <paramref name="from"/> up to and including <paramref name="to"/>; a negative start includes time 0.</summary>
    public void Collect(float from, float to, List<SkeletonEvent> into)
    {
        foreach (var e in _events)
        {
            if (e.Time > to)
            {
                break;
            }

            if (e.Time > from)
            {
                into.Add(e);
            }
        }
    }
}
