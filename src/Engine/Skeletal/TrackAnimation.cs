namespace Engine.Skeletal;

/// <summary>
/// An animation set or queued on a track of a <see cref="SkeletonPlayer"/>: how it loops, when it
/// starts after the one before, how long it cross-fades in, its speed and weight, and its own
/// callbacks. The player reuses these objects: one is valid until its <see cref="End"/> was called.
/// </summary>
public sealed class TrackAnimation
{
    private bool[] _held = [];

    internal TrackAnimation()
    {
    }

    public SkeletalAnimation Animation { get; private set; } = SkeletalAnimation.Empty;

    public int TrackIndex { get; private set; }

    public bool Loop { get; set; }

    /// <summary>For a queued animation: the time of the one before at which this one takes over.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds the cross-fade from the animation before takes; 0 switches at once.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the cross-fade done.</summary>
    public float MixTime { get; internal set; }

    /// <summary>Multiplies the player's time for this animation.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>How much the animation weighs over the tracks below (and, on track 0, over the setup pose).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds played since it started, scaled, not wrapped.</summary>
    public float TrackTime { get; set; }

    /// <summary>The time in the animation: wrapped when looping, held at the end when not.</summary>
    public float AnimationTime => Animation.WrapTime(TrackTime, Loop);

    /// <summary>Whether an animation that does not loop has reached its end, or a looping one its first.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>The animation queued after this one.</summary>
    public TrackAnimation? Next { get; internal set; }

    /// <summary>The animation this one cross-fades from, while the fade lasts.</summary>
    public TrackAnimation? MixingFrom { get; internal set; }

    /// <summary>The animation that cross-fades from this one, while the fade lasts.</summary>
    public TrackAnimation? MixingTo { get; internal set; }

    /// <summary>Progress of the cross-fade in, 0 to 1.</summary>
    public float Mix => MixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / MixDuration);

    public event TrackAnimationHandler? Start;

    public event TrackAnimationHandler? Interrupt;

    public event TrackAnimationHandler? End;

    public event TrackAnimationHandler? Complete;

    public event TrackEventHandler? Event;

    /// <summary>Track time as of the last apply; negative before the first.</summary>
    internal float AppliedTrackTime { get; set; }

    internal bool WasApplied { get; set; }

    internal bool IsEnded { get; set; }

    /// <summary>Per timeline: whether an animation fading in over this one keys the same property.</summary>
    internal bool[] Held => _held;

    internal void Begin(int track, SkeletalAnimation animation, bool loop)
    {
        Animation = animation;
        TrackIndex = track;
        Loop = loop;
        Delay = 0f;
        MixDuration = 0f;
        MixTime = 0f;
        TimeScale = 1f;
        Alpha = 1f;
        TrackTime = 0f;
        AppliedTrackTime = -1f;
        WasApplied = false;
        IsEnded = false;
        Next = null;
        MixingFrom = null;
        MixingTo = null;
        Start = null;
        Interrupt = null;
        End = null;
        Complete = null;
        Event = null;
        if (_held.Length < animation.Timelines.Count)
        {
            _held = new bool[animation.Timelines.Count];
        }

        Array.Clear(_held);
    }

    internal void Raise(TrackEventKind kind, SkeletonEvent? e)
    {
        switch (kind)
        {
            case TrackEventKind.Start:
                Start?.Invoke(this);
                break;
            case TrackEventKind.Interrupt:
                Interrupt?.Invoke(this);
                break;
            case TrackEventKind.End:
                End?.Invoke(this);
                break;
            case TrackEventKind.Complete:
                Complete?.Invoke(this);
                break;
            case TrackEventKind.Event:
                Event?.Invoke(this, e!);
                break;
        }
    }

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}";
}
