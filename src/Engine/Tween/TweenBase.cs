using Engine.Scene;
using Engine.Services;

namespace Engine.Tween;

/// <summary>
/// Something that changes over time under the tween engine: a value tween (<see cref="Tweener"/>)
/// or a <see cref="Sequence"/> of them. Holds the timing (delay, duration, loops, ease, time scale),
/// the callbacks and the controls; the chaining setters are in <see cref="TweenSettings"/>. Every
/// control is a no-op on a killed tween, so a script holding an old reference cannot hurt anything.
/// </summary>
public abstract class TweenBase
{
    private float _delay;
    private int _loops = 1;
    private Ease _ease;
    private float _timeScale = 1f;
    private float _delayElapsed;
    // Double, so an endless tween keeps frame-accurate time after days of play.
    private double _position;
    private Func<float, float>? _customEase;

    private protected TweenBase(TweenEngine engine, float duration)
    {
        Engine = engine;
        Duration = Math.Max(0f, duration);
        Ease = Tweens.DefaultEase;
        IsUnscaled = Tweens.DefaultUnscaled;
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the tween begins.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = Math.Max(0f, value);
    }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops
    {
        get => _loops;
        set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; set; }

    /// <summary>The ease; <see cref="Ease.Unset"/> takes <see cref="Tweens.DefaultEase"/>.</summary>
    public Ease Ease
    {
        get => _ease;
        set
        {
            // Numbers come from scripts: refuse an unknown one here rather than fail every frame.
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "No ease has this number.");
            }

            _ease = value == Ease.Unset ? Tweens.DefaultEase : value;
        }
    }

    /// <summary>Bends the back eases; amplitude of the elastic ones; swings of the flashes.</summary>
    public float Overshoot { get; set; } = Eases.DefaultOvershoot;

    /// <summary>Period of the elastic eases (0 takes 0.3).</summary>
    public float Period { get; set; }

    /// <summary>The curve of <see cref="Ease.Custom"/>: progress (0..1) to eased progress; setting one selects it.</summary>
    public Func<float, float>? CustomEase
    {
        get => _customEase;
        set
        {
            _customEase = value;
            if (value is not null)
            {
                _ease = Ease.Custom;
            }
        }
    }

    /// <summary>Multiplies the time this tween receives each frame.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    /// <summary>Runs on real time, ignoring the game's time scale (menus while the game is paused).</summary>
    public bool IsUnscaled { get; set; }

    /// <summary>Killed automatically when complete; otherwise it stays, paused at the end, for restart or rewind.</summary>
    public bool AutoKill { get; set; } = true;

    /// <summary>The object the tween changes; when it is destroyed the tween stops without touching it.</summary>
    public EngineObject? Target { get; set; }

    /// <summary>A caller's key for finding or killing groups of tweens.</summary>
    public object? Id { get; set; }

    /// <summary>Called once when the delay has passed and the tween begins.</summary>
    public Action? Started { get; set; }

    /// <summary>Called every frame the tween changed its target.</summary>
    public Action? Updated { get; set; }

    /// <summary>Called at the end of each loop, the last included.</summary>
    public Action? StepCompleted { get; set; }

    /// <summary>Called once when the tween reaches its end (never for a tween killed before).</summary>
    public Action? Completed { get; set; }

    /// <summary>Called once when the tween is killed, whatever the reason.</summary>
    public Action? Killed { get; set; }

    /// <summary>False once killed (by a control, by auto-kill after completion, or because the target went away).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Whether the delay has passed and the tween has begun (start values are read then).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_position;

    public float ElapsedDelay => _delayElapsed;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Duration <= 0f ? (IsComplete ? Math.Max(Loops, 1) : 0) : Math.Min((int)(_position / Duration), Loops < 0 ? int.MaxValue : Loops);

    /// <summary>Duration of all loops without the delay; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Sequence { get; internal set; }

    internal TweenEngine Engine { get; }

    internal bool IsReleased => !IsActive || Sequence is not null;

    /// <summary>Stops the tween for good. Unless <paramref name="complete"/>, it stays where it is and its completion callback never runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            Complete();
        }

        if (IsActive)
        {
            Release();
        }
    }

    /// <summary>Jumps to the end (of the current loop, for endless loops) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || !EnsureTargetAlive())
        {
            return;
        }

        _delayElapsed = Delay;
        if (Loops < 0)
        {
            var loop = Duration <= 0f ? 0 : (int)(_position / Duration);
            MoveTo((loop + 1) * (double)Duration, callbacks: true, forceComplete: true);
        }
        else
        {
            MoveTo(TotalDuration, callbacks: true, forceComplete: false);
        }
    }

    public void Pause()
    {
        if (IsActive)
        {
            IsPlaying = false;
        }
    }

    public void Play()
    {
        if (IsActive && !IsComplete)
        {
            IsPlaying = true;
        }
    }

    public void TogglePause()
    {
        if (IsPlaying)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Back to the start and playing again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
        {
            return;
        }

        Rewind(includeDelay);
        IsPlaying = true;
    }

    /// <summary>Back to the start, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive || !EnsureTargetAlive())
        {
            return;
        }

        IsPlaying = false;
        IsComplete = false;
        _delayElapsed = includeDelay ? 0f : Delay;
        if (HasStarted)
        {
            _position = 0f;
            Render(0f);
        }
    }

    /// <summary>Jumps to a time after the delay; plays on from there if asked.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!IsActive || !EnsureTargetAlive())
        {
            return;
        }

        IsComplete = false;
        _delayElapsed = Delay;
        MoveTo(Math.Max(0f, seconds), callbacks: false, forceComplete: false);
        if (IsActive && !IsComplete)
        {
            IsPlaying = andPlay;
        }
    }

    /// <summary>The ease of this tween applied to a progress in 0..1.</summary>
    public float EaseValue(float t) => Ease == Ease.Custom && _customEase is not null ? _customEase(t) : Eases.Evaluate(Ease, t, Overshoot, Period);

    /// <summary>Advances by one frame's time; the engine calls it for tweens outside sequences.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsActive || !IsPlaying || !EnsureTargetAlive())
        {
            return;
        }

        var dt = deltaTime * TimeScale;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay)
            {
                return;
            }

            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }

        MoveTo(_position + dt, callbacks: true, forceComplete: false);
    }

    /// <summary>Places the tween at a time of its whole timeline (delay included), as a sequence does.</summary>
    internal void SetTimelinePosition(float time, bool callbacks)
    {
        if (!IsActive || !EnsureTargetAlive())
        {
            return;
        }

        if (time < Delay)
        {
            _delayElapsed = Math.Max(0f, time);
            if (HasStarted && _position > 0f)
            {
                IsComplete = false;
                _position = 0f;
                Render(0f);
            }

            return;
        }

        _delayElapsed = Delay;
        if (time - Delay < _position)
        {
            IsComplete = false;
        }

        MoveTo(time - Delay, callbacks, forceComplete: false);
    }

    /// <summary>Reads the start values and works out anything that depends on them, once, when the tween begins.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween at a time (0..duration) of the given loop.</summary>
    private protected abstract void ShowLoopTime(float loopTime, int loop);

    /// <summary>Progress through a loop, reversed on the way back of a yoyo, then eased.</summary>
    private protected float EasedProgress(float loopTime, int loop)
    {
        var t = Duration <= 0f ? 1f : Math.Clamp(loopTime / Duration, 0f, 1f);
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            t = 1f - t;
        }

        return EaseValue(t);
    }

    /// <summary>Kills silently when the target is gone; tells whether the tween may touch it.</summary>
    private protected bool EnsureTargetAlive()
    {
        if (Target is null || EngineObject.IsAlive(Target))
        {
            return true;
        }

        Release();
        return false;
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "in a tween callback");
        }
    }

    private void MoveTo(double position, bool callbacks, bool forceComplete)
    {
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            if (!IsActive)
            {
                return;
            }

            if (callbacks)
            {
                Invoke(Started);
                if (!IsActive)
                {
                    return;
                }
            }
        }

        var total = TotalDuration;
        var reachedEnd = forceComplete || position >= total;
        if (reachedEnd && !forceComplete)
        {
            position = total;
        }

        var loopsBefore = CompletedLoops;
        _position = position;
        Render(position, reachedEnd);
        if (!IsActive)
        {
            return;
        }

        if (callbacks)
        {
            Invoke(Updated);
            var loopsNow = reachedEnd && forceComplete ? loopsBefore + 1 : CompletedLoops;
            for (var i = loopsBefore; i < loopsNow && IsActive; i++)
            {
                Invoke(StepCompleted);
            }
        }

        if (reachedEnd && IsActive && !IsComplete)
        {
            IsComplete = true;
            IsPlaying = false;
            Invoke(Completed);
            if (AutoKill && IsActive && Sequence is null)
            {
                Release();
            }
        }
    }

    private void Render(double position, bool atEnd = false)
    {
        int loop;
        float loopTime;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, (Loops < 0 ? 1 : Loops) - 1);
            loopTime = 0f;
            atEnd = true;
        }
        else if (atEnd && !float.IsInfinity(TotalDuration) && position >= TotalDuration)
        {
            loop = Loops - 1;
            loopTime = Duration;
        }
        else if (atEnd)
        {
            // An endless tween completed by hand ends its current loop.
            loop = Math.Max(0, (int)Math.Ceiling(position / Duration) - 1);
            loopTime = Duration;
        }
        else
        {
            loop = (int)(position / Duration);
            loopTime = (float)(position - loop * (double)Duration);
        }

        ShowLoopTime(atEnd ? Duration : loopTime, loop);
    }

    /// <summary>Called once when the tween is killed, before its kill callback.</summary>
    private protected virtual void OnKilled()
    {
    }

    private void Release()
    {
        IsActive = false;
        IsPlaying = false;
        Engine.NoteReleased();
        OnKilled();
        Invoke(Killed);
    }
}
