using Engine.Services;

namespace Engine.Skeletal;

/// <summary>
/// Plays a skeleton's animations on numbered tracks. Each track has a current animation and a queue;
/// setting an animation cross-fades from the current one over its mix duration, adding one queues it
/// after a delay. Higher tracks apply over lower ones by their weight. Each frame: <see cref="Update"/>
/// moves time on, <see cref="Apply"/> poses the skeleton, computes its world transforms and then
/// delivers the callbacks of the frame (start, interrupt, end, complete once per loop, events) in
/// the order they happened. Handlers may set, add or clear animations; what they change takes
/// effect from the next apply, and the callbacks it causes follow in the same delivery.
/// </summary>
public sealed class SkeletonPlayer
{
    // A handler that sets an animation whose start handler sets another... stops here instead of hanging the frame.
    private const int MaxCallbacksPerDelivery = 1000;

    // Complete callbacks (and events) for at most this many loops passed in one step.
    private const int MaxLoopsPerStep = 8;

    private readonly List<TrackAnimation?> _tracks = [];
    private readonly Dictionary<(SkeletalAnimation From, SkeletalAnimation To), float> _mixes = [];
    private readonly Stack<TrackAnimation> _pool = new();
    private readonly List<(TrackEventKind Kind, TrackAnimation Entry, SkeletonEvent? Event)> _queue = [];
    private readonly List<TrackAnimation> _ended = [];
    private readonly List<SkeletalAnimation> _left = [];
    private readonly List<SkeletonEvent> _firing = [];
    private bool _delivering;

    public SkeletonPlayer(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies time for every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The mix duration for a pair of animations without one of its own.</summary>
    public float DefaultMix { get; set; }

    /// <summary>The current animation of each track; null for an empty track.</summary>
    public IReadOnlyList<TrackAnimation?> Tracks => _tracks;

    public event TrackAnimationHandler? Start;

    public event TrackAnimationHandler? Interrupt;

    public event TrackAnimationHandler? End;

    public event TrackAnimationHandler? Complete;

    public event TrackEventHandler? Event;

    public TrackAnimation? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>The cross-fade length used when <paramref name="to"/> follows <paramref name="from"/>.</summary>
    public void SetMix(string from, string to, float duration) => _mixes[(Find(from), Find(to))] = Math.Max(0f, duration);

    public float GetMix(SkeletalAnimation from, SkeletalAnimation to) =>
        _mixes.TryGetValue((from, to), out var duration) ? duration : DefaultMix;

    /// <summary>Plays an animation on a track now, cross-fading from the current one; the track's queue is dropped.</summary>
    public TrackAnimation SetAnimation(int track, string name, bool loop) => SetAnimation(track, Find(name), loop);

    public TrackAnimation SetAnimation(int track, SkeletalAnimation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var current = Track(track);
        if (current is not null)
        {
            EndQueue(current);
        }

        var entry = NewEntry(track, animation, loop, current);
        SetCurrent(track, entry, interrupt: true);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one of a track. A positive delay starts it that many seconds
    /// into the animation before; zero or less, when the one before reaches its end (the end of its
    /// current loop) plus the delay. On an empty track it starts now.
    /// </summary>
    public TrackAnimation AddAnimation(int track, string name, bool loop, float delay) => AddAnimation(track, Find(name), loop, delay);

    public TrackAnimation AddAnimation(int track, SkeletalAnimation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var last = Track(track);
        if (last is null)
        {
            var first = NewEntry(track, animation, loop, null);
            SetCurrent(track, first, interrupt: false);
            return first;
        }

        while (last.Next is { } next)
        {
            last = next;
        }

        var entry = NewEntry(track, animation, loop, last);
        if (delay <= 0f)
        {
            delay += EndOf(last);
        }

        entry.Delay = Math.Max(0f, delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>Fades the track's animation out to the pose below over the mix duration, then leaves the track empty.</summary>
    public TrackAnimation SetEmptyAnimation(int track, float mixDuration)
    {
        var entry = SetAnimation(track, SkeletalAnimation.Empty, false);
        entry.MixDuration = Math.Max(0f, mixDuration);
        return entry;
    }

    /// <summary>Queues a fade-out after the track's last animation (delay as in <see cref="AddAnimation(int, SkeletalAnimation, bool, float)"/>).</summary>
    public TrackAnimation AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        var entry = AddAnimation(track, SkeletalAnimation.Empty, false, delay);
        entry.MixDuration = Math.Max(0f, mixDuration);
        return entry;
    }

    /// <summary>Empties a track at once: its animations end, and what they posed returns to the setup pose at the next apply.</summary>
    public void ClearTrack(int track)
    {
        if (GetCurrent(track) is not { } current)
        {
            return;
        }

        EndQueue(current);
        Enqueue(TrackEventKind.Interrupt, current);
        EndChain(current);
        _tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Moves every track on by the seconds (times the time scales), finishes cross-fades and starts queued animations.</summary>
    public void Update(float deltaTime)
    {
        var delta = Math.Max(0f, deltaTime * TimeScale);
        for (var track = 0; track < _tracks.Count; track++)
        {
            if (_tracks[track] is not { } current)
            {
                continue;
            }

            current.TrackTime += delta * current.TimeScale;
            AdvanceMixing(current, delta);
            while (current.Next is { } next && current.TrackTime >= next.Delay)
            {
                // The one leaving still reports what it passed up to the switch; the time played past
                // the switch carries into the next animation at its own speed.
                QueueTimedCallbacks(current, current.AppliedTrackTime, next.Delay);
                current.AppliedTrackTime = next.Delay;
                var over = current.TimeScale > 0f ? (current.TrackTime - next.Delay) / current.TimeScale : 0f;
                current.Next = null;
                next.TrackTime = over * next.TimeScale;
                next.MixTime = over;
                SetCurrent(track, next, interrupt: false);
                current = next;
                if (current.MixDuration <= 0f)
                {
                    FinishMix(current);
                }
            }

            if (current.Animation == SkeletalAnimation.Empty && current.MixingFrom is null && current.Next is null && current.WasApplied)
            {
                // A fade-out has finished: the track is empty again.
                EndChain(current);
                _tracks[track] = null;
            }
        }
    }

    /// <summary>
    /// Poses the skeleton from the tracks, computes its world transforms and delivers the callbacks
    /// queued since the last apply; false when no track has an animation.
    /// </summary>
    public bool Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);

        // What ended since the last apply, and what the tracks drive, start from the setup pose, so
        // cross-fades and weights below 1 mix from it and nothing stays where an animation left it.
        foreach (var animation in _left)
        {
            animation.Reset(skeleton);
        }

        _left.Clear();
        var applied = false;
        foreach (var current in _tracks)
        {
            for (var e = current; e is not null; e = e.MixingFrom)
            {
                e.Animation.Reset(skeleton);
            }
        }

        foreach (var current in _tracks)
        {
            if (current is not null)
            {
                ApplyEntry(current, skeleton, 1f);
                applied = true;
            }
        }

        skeleton.UpdateWorldTransform();
        Deliver();
        return applied;
    }

    /// <summary>
    /// Applies an animation after the ones it fades from. Its weight is its alpha times its own fade-in;
    /// a property that no animation fading in over it keys also fades out with those animations
    /// (<paramref name="fadeOut"/>), so it returns towards the pose below instead of jumping there.
    /// </summary>
    private void ApplyEntry(TrackAnimation entry, Skeleton skeleton, float fadeOut)
    {
        var mix = entry.Mix;
        var fadingIn = entry.MixingFrom is not null;
        if (entry.MixingFrom is { } from)
        {
            ApplyEntry(from, skeleton, fadeOut * (1f - mix));
        }

        var weight = entry.Alpha * (fadingIn ? mix : 1f);
        var time = entry.AnimationTime;
        var timelines = entry.Animation.Timelines;
        var held = entry.Held;
        for (var i = 0; i < timelines.Count; i++)
        {
            timelines[i].Apply(skeleton, time, held[i] ? weight : weight * fadeOut);
        }

        if (entry.MixingTo is null)
        {
            QueueTimedCallbacks(entry, entry.AppliedTrackTime, entry.TrackTime);
        }

        entry.AppliedTrackTime = entry.TrackTime;
        entry.WasApplied = true;
    }

    /// <summary>Events passed since the last apply and completed loops, in time order. An animation fading out fires none.</summary>
    private void QueueTimedCallbacks(TrackAnimation entry, float last, float now)
    {
        var animation = entry.Animation;
        var duration = animation.Duration;
        var events = animation.Events;
        if (entry.Loop && duration > 0f)
        {
            var lastLoop = last < 0f ? 0 : (int)MathF.Floor(last / duration);
            var nowLoop = (int)MathF.Floor(now / duration);
            var from = last < 0f ? -1f : last - lastLoop * duration;
            if (nowLoop == lastLoop)
            {
                QueueEvents(entry, events, from, now - nowLoop * duration);
                return;
            }

            QueueEvents(entry, events, from, duration);
            Enqueue(TrackEventKind.Complete, entry);
            for (var loop = Math.Max(lastLoop + 1, nowLoop - MaxLoopsPerStep); loop < nowLoop; loop++)
            {
                QueueEvents(entry, events, -1f, duration);
                Enqueue(TrackEventKind.Complete, entry);
            }

            QueueEvents(entry, events, -1f, now - nowLoop * duration);
            return;
        }

        QueueEvents(entry, events, last < 0f ? -1f : MathF.Min(last, duration), MathF.Min(now, duration));
        if (last < duration && now >= duration)
        {
            Enqueue(TrackEventKind.Complete, entry);
        }
    }

    private void QueueEvents(TrackAnimation entry, Timelines.EventTimeline? events, float from, float to)
    {
        if (events is null || to <= from)
        {
            return;
        }

        events.Collect(from, to, _firing);
        foreach (var e in _firing)
        {
            _queue.Add((TrackEventKind.Event, entry, e));
        }

        _firing.Clear();
    }

    private void Deliver()
    {
        if (_delivering)
        {
            return;
        }

        _delivering = true;
        try
        {
            // Handlers may queue more callbacks; they are delivered in this same pass.
            for (var i = 0; i < _queue.Count; i++)
            {
                if (i == MaxCallbacksPerDelivery)
                {
                    Log.Warning($"Skeleton '{Data.Name}': more than {MaxCallbacksPerDelivery} animation callbacks in one frame; the rest are dropped.");
                    break;
                }

                var (kind, entry, e) = _queue[i];
                try
                {
                    entry.Raise(kind, e);
                    RaiseShared(kind, entry, e);
                }
                catch (Exception error)
                {
                    Log.Exception(error, $"in a {kind.ToString().ToLowerInvariant()} callback of '{entry.Animation.Name}' on skeleton '{Data.Name}'");
                }
            }
        }
        finally
        {
            _queue.Clear();
            _delivering = false;
            foreach (var entry in _ended)
            {
                _pool.Push(entry);
            }

            _ended.Clear();
        }
    }

    private void RaiseShared(TrackEventKind kind, TrackAnimation entry, SkeletonEvent? e)
    {
        switch (kind)
        {
            case TrackEventKind.Start:
                Start?.Invoke(entry);
                break;
            case TrackEventKind.Interrupt:
                Interrupt?.Invoke(entry);
                break;
            case TrackEventKind.End:
                End?.Invoke(entry);
                break;
            case TrackEventKind.Complete:
                Complete?.Invoke(entry);
                break;
            case TrackEventKind.Event:
                Event?.Invoke(entry, e!);
                break;
        }
    }

    private SkeletalAnimation Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"The skeleton '{Data.Name}' has no animation '{name}'.", nameof(name));

    private TrackAnimation? Track(int track)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        while (_tracks.Count <= track)
        {
            _tracks.Add(null);
        }

        return _tracks[track];
    }

    private TrackAnimation NewEntry(int track, SkeletalAnimation animation, bool loop, TrackAnimation? before)
    {
        var entry = _pool.Count > 0 ? _pool.Pop() : new TrackAnimation();
        entry.Begin(track, animation, loop);
        entry.MixDuration = before is null ? 0f : GetMix(before.Animation, animation);
        return entry;
    }

    /// <summary>Makes an animation the track's current one; one set over another interrupts it, one that follows from the queue does not.</summary>
    private void SetCurrent(int track, TrackAnimation entry, bool interrupt)
    {
        var old = _tracks[track];
        _tracks[track] = entry;
        if (old is not null)
        {
            if (interrupt)
            {
                Enqueue(TrackEventKind.Interrupt, old);
            }

            if (old.WasApplied)
            {
                entry.MixingFrom = old;
                old.MixingTo = entry;
            }
            else
            {
                // Never shown: the new animation fades from what was showing instead.
                entry.MixingFrom = old.MixingFrom;
                if (old.MixingFrom is { } shown)
                {
                    shown.MixingTo = entry;
                }

                old.MixingFrom = null;
                EndChain(old);
            }
        }

        Enqueue(TrackEventKind.Start, entry);
        UpdateHeld(entry);
    }

    private void AdvanceMixing(TrackAnimation entry, float delta)
    {
        if (entry.MixingFrom is not { } from)
        {
            return;
        }

        from.TrackTime += delta * from.TimeScale;
        AdvanceMixing(from, delta);
        entry.MixTime += delta;

        // A fade is done once it was shown at its end; one of no length is done at once.
        if (entry.Mix >= 1f && (entry.WasApplied || entry.MixDuration <= 0f))
        {
            FinishMix(entry);
        }
    }

    /// <summary>Ends what an animation faded from.</summary>
    private void FinishMix(TrackAnimation entry)
    {
        if (entry.MixingFrom is not { } from)
        {
            return;
        }

        entry.MixingFrom = null;
        from.MixingTo = null;
        EndChain(from);
        UpdateHeld(_tracks[entry.TrackIndex]!);
    }

    /// <summary>Ends an animation and every one it still fades from.</summary>
    private void EndChain(TrackAnimation entry)
    {
        for (var e = entry; e is not null; e = e.MixingFrom)
        {
            if (e.IsEnded)
            {
                continue;
            }

            e.IsEnded = true;
            _left.Add(e.Animation);
            Enqueue(TrackEventKind.End, e);
            _ended.Add(e);
        }
    }

    /// <summary>Drops the animations queued after one; each ends without having started.</summary>
    private void EndQueue(TrackAnimation entry)
    {
        var next = entry.Next;
        entry.Next = null;
        for (; next is not null; next = next.Next)
        {
            next.IsEnded = true;
            Enqueue(TrackEventKind.End, next);
            _ended.Add(next);
        }
    }

    private void Enqueue(TrackEventKind kind, TrackAnimation entry) => _queue.Add((kind, entry, null));

    /// <summary>Marks, for every animation a track fades from, the properties an animation above it keys too.</summary>
    private static void UpdateHeld(TrackAnimation current)
    {
        for (var e = current; e is not null; e = e.MixingFrom)
        {
            var timelines = e.Animation.Timelines;
            var held = e.Held;
            for (var i = 0; i < timelines.Count; i++)
            {
                var id = timelines[i].PropertyId;
                var keyed = false;
                for (var above = e.MixingTo; above is not null && !keyed; above = above.MixingTo)
                {
                    keyed = above.Animation.Keys(id);
                }

                held[i] = keyed;
            }
        }
    }

    /// <summary>The track time at which the animation after this one starts by default: its end, or the end of its current loop.</summary>
    private static float EndOf(TrackAnimation entry)
    {
        var duration = entry.Animation.Duration;
        if (!entry.Loop || duration <= 0f)
        {
            return duration;
        }

        return duration * Math.Max(1f, MathF.Ceiling(entry.TrackTime / duration));
    }
}
