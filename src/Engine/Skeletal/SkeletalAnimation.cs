using Engine.Skeletal.Timelines;

namespace Engine.Skeletal;

/// <summary>A named animation of a skeleton: timelines of bone and slot properties and of the draw order, and events.</summary>
public sealed class SkeletalAnimation
{
    private readonly Timeline[] _timelines;
    private readonly HashSet<int> _properties;

    public SkeletalAnimation(string name, IEnumerable<Timeline> timelines, EventTimeline? events, float? duration = null)
    {
        Name = name;
        _timelines = [.. timelines];
        _properties = [];
        foreach (var timeline in _timelines)
        {
            if (!_properties.Add(timeline.PropertyId))
            {
                throw new ArgumentException($"Two timelines of the animation '{name}' drive the same property.", nameof(timelines));
            }
        }

        Events = events;
        Duration = duration ?? Math.Max(events?.Duration ?? 0f, _timelines.Length == 0 ? 0f : _timelines.Max(t => t.Duration));
    }

    /// <summary>An animation that keys nothing: set on a track, it fades that track's animation out.</summary>
    public static SkeletalAnimation Empty { get; } = new("<empty>", [], null);

    public string Name { get; }

    /// <summary>Seconds; a looping animation starts over after this.</summary>
    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines => _timelines;

    public EventTimeline? Events { get; }

    public bool Keys(int propertyId) => _properties.Contains(propertyId);

    /// <summary>Mixes the pose at a time (wrapped when looping) into the skeleton; events are not fired.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        var at = WrapTime(time, loop);
        foreach (var timeline in _timelines)
        {
            timeline.Apply(skeleton, at, alpha);
        }
    }

    /// <summary>Puts everything the animation keys back to the setup pose.</summary>
    public void Reset(Skeleton skeleton)
    {
        foreach (var timeline in _timelines)
        {
            timeline.Reset(skeleton);
        }
    }

    /// <summary>Animation time for a play time: wrapped into the duration when looping, else held at the end.</summary>
    public float WrapTime(float time, bool loop)
    {
        if (Duration <= 0f)
        {
            return 0f;
        }

        return loop ? time % Duration : MathF.Min(time, Duration);
    }

    public override string ToString() => Name;
}
