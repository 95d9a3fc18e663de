namespace Engine.Tween;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween: it can be delayed,
/// looped, eased, paused and killed like any other. A tween placed in a sequence is driven by it
/// alone. Build it before it starts playing (in the frame it was made).
/// </summary>
public sealed class Sequence : TweenBase
{
    private readonly List<Entry> _entries = [];
    private float _lastAppendAt;
    private float _shownTime = -1f;
    private int _shownLoop;

    internal Sequence(TweenEngine engine)
        : base(engine, 0f)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Places a tween at the current end of the sequence.</summary>
    public Sequence Append(TweenBase tween)
    {
        _lastAppendAt = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Places a tween at the start time of the one appended last, so they play together.</summary>
    public Sequence Join(TweenBase tween) => Insert(_lastAppendAt, tween);

    /// <summary>Places a tween at a time of the sequence.</summary>
    public Sequence Insert(float time, TweenBase tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this || tween.Sequence is not null || !tween.IsActive || tween.HasStarted)
        {
            throw new ArgumentException("Only a fresh tween that is in no sequence can be placed in one.", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("An endless tween cannot be placed in a sequence.", nameof(tween));
        }

        tween.Sequence = this;
        Engine.NoteReleased();
        var start = Math.Max(0f, time);
        Add(new Entry(start, start + tween.Delay + tween.TotalDuration, tween, null));
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        var at = Math.Max(0f, time);
        Add(new Entry(at, at, null, callback));
        return this;
    }

    private protected override void Startup()
    {
        // Nothing to read: each child reads its own start values when the sequence reaches it.
    }

    private protected override void ShowLoopTime(float loopTime, int loop)
    {
        if (loop != _shownLoop)
        {
            // Finish the loop that ended before showing the new one; a restart rewinds the children.
            var wasBackwards = LoopType == LoopType.Yoyo && _shownLoop % 2 == 1;
            ShowTime(wasBackwards ? 0f : Duration);
            if (LoopType != LoopType.Yoyo)
            {
                ShowTime(0f);
            }

            _shownLoop = loop;
        }

        ShowTime(EasedProgress(loopTime, loop) * Duration);
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
        {
            entry.Tween?.Kill();
        }
    }

    /// <summary>Moves every child whose time span the move passes through, in the direction of the move.</summary>
    private void ShowTime(float time)
    {
        var from = _shownTime;
        _shownTime = time;
        if (time >= from)
        {
            for (var i = 0; i < _entries.Count && IsActive; i++)
            {
                var e = _entries[i];
                if (e.Start > time || e.End < from)
                {
                    continue;
                }

                if (e.Tween is not null)
                {
                    e.Tween.SetTimelinePosition(time - e.Start, callbacks: true);
                }
                else if (e.Start > from || (from < 0f && e.Start == 0f))
                {
                    Invoke(e.Callback);
                }
            }

            return;
        }

        for (var i = _entries.Count - 1; i >= 0 && IsActive; i--)
        {
            var e = _entries[i];
            if (e.Tween is not null && e.Start <= from && e.End >= time)
            {
                e.Tween.SetTimelinePosition(time - e.Start, callbacks: false);
            }
        }

        if (time <= 0f)
        {
            // Back at the start: callbacks placed at 0 run again on the way forward.
            _shownTime = -1f;
        }
    }

    private void Add(Entry entry)
    {
        // Kept in start order so forward moves visit children in the order they begin.
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start)
        {
            i--;
        }

        _entries.Insert(i, entry);
        Duration = Math.Max(Duration, entry.End);
    }

    private void EnsureEditable()
    {
        if (HasStarted || !IsActive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or been killed.");
        }
    }

    private readonly record struct Entry(float Start, float End, TweenBase? Tween, Action? Callback);
}
