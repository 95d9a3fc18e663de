namespace Engine.Animation;

/// <summary>
/// The play head of one clip on one object: moves forwards through clip time, applies the curves at
/// the wrapped time and fires each event once for every pass of playback over it.
/// </summary>
internal sealed class ClipPlayback
{
    // A step spanning more passes than this (a tiny looping clip after a long stall) fires the events of the latest passes only.
    private const int MaxPassesPerStep = 64;

    private bool _fromInclusive;

    public ClipPlayback(BoundClip clip, AnimationWrapMode wrapMode)
    {
        Clip = clip;
        WrapMode = wrapMode is AnimationWrapMode.Default ? AnimationWrapMode.Once : wrapMode;
    }

    public BoundClip Clip { get; }

    public AnimationWrapMode WrapMode { get; }

    public bool Loops => WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong;

    /// <summary>Clip seconds played since the start, not wrapped.</summary>
    public double Time { get; private set; }

    /// <summary>Set once a clip that does not loop reached its end.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>Clip seconds that the step which reached the end went past it.</summary>
    public double Overflow { get; private set; }

    /// <summary>How much the sampled values replace the current ones (cross-fades).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Grows on every restart or interruption, so a step can tell that code run by an event took the play head over.</summary>
    public int Generation { get; private set; }

    /// <summary>Places the play head; events at that very time fire in the next step.</summary>
    public void Start(double time)
    {
        Time = Math.Max(0.0, time);
        ReachedEnd = false;
        Overflow = 0.0;
        _fromInclusive = true;
        Generation++;
    }

    /// <summary>Moves the play head without firing events; the next step goes on from there.</summary>
    public void Seek(double time)
    {
        Time = Math.Max(0.0, time);
        ReachedEnd = !Loops && Time >= Clip.Length && Clip.Length > 0f;
        _fromInclusive = false;
    }

    /// <summary>Applies the curves at the play head.</summary>
    public void Sample() => Clip.Sample((float)LocalTime(Time), Weight);

    /// <summary>Ends the step in progress, when an event handler replaced or stopped this playback: its remaining events are dropped.</summary>
    public void Interrupt() => Generation++;

    /// <summary>
    /// Moves the play head by clip seconds (never backwards), applies the curves and fires the events
    /// passed; tells whether a clip that does not loop reached its end in this step.
    /// </summary>
    public bool Advance(double delta, bool fireEvents)
    {
        Clip.Refresh();
        var from = Time;
        var to = from + Math.Max(0.0, delta);
        var inclusive = _fromInclusive;
        _fromInclusive = false;
        var length = (double)Clip.Length;
        var endsNow = false;
        if (!Loops && to >= length)
        {
            endsNow = !ReachedEnd;
            Overflow = to - length;
            to = length;
            ReachedEnd = true;
        }

        Time = to;
        var generation = Generation;
        Clip.Sample((float)LocalTime(to), Weight);
        if (fireEvents)
        {
            FireEvents(from, to, inclusive, generation);
        }

        return endsNow && generation == Generation;
    }

    /// <summary>The time within the clip that an unwrapped play time shows.</summary>
    public double LocalTime(double time) => Wrap(WrapMode, time, Clip.Length);

    /// <summary>The time within a clip of a length that an unwrapped play time shows under a wrap mode.</summary>
    public static double Wrap(AnimationWrapMode mode, double time, double length)
    {
        if (length <= 0.0)
        {
            return 0.0;
        }

        return mode switch
        {
            AnimationWrapMode.Loop => time % length,
            AnimationWrapMode.PingPong => length - Math.Abs(time % (2.0 * length) - length),
            _ => Math.Min(time, length),
        };
    }

    private void FireEvents(double from, double to, bool inclusive, int generation)
    {
        var events = Clip.Events;
        if (events.Length == 0)
        {
            return;
        }

        var length = (double)Clip.Length;
        if (!Loops || length <= 0.0)
        {
            FirePass(0, 0.0, backwards: false, from, to, inclusive, generation);
            return;
        }

        var last = (long)Math.Floor(to / length);
        var first = Math.Max((long)Math.Floor(from / length), last - MaxPassesPerStep + 1);
        for (var pass = first; pass <= last && generation == Generation; pass++)
        {
            var backwards = WrapMode == AnimationWrapMode.PingPong && (pass & 1) == 1;
            FirePass(pass, pass * length, backwards, from, to, inclusive, generation);
        }
    }

    /// <summary>Fires, in time order, the events of one pass over the clip that fall in the step.</summary>
    private void FirePass(long pass, double passStart, bool backwards, double from, double to, bool inclusive, int generation)
    {
        var events = Clip.Events;
        var length = (double)Clip.Length;
        var pingPong = WrapMode == AnimationWrapMode.PingPong;
        for (var n = 0; n < events.Length; n++)
        {
            var index = backwards ? events.Length - 1 - n : n;
            var local = Math.Clamp((double)events[index].Time, 0.0, length);
            // Where ping-pong turns, an event at the turning point belongs to the pass that ends there.
            if (pingPong && (backwards ? local == length : local == 0.0 && pass > 0))
            {
                continue;
            }

            var at = passStart + (backwards ? length - local : local);
            if (at > to)
            {
                return;
            }

            if (at > from || (inclusive && at == from))
            {
                Clip.Fire(index);
                if (generation != Generation)
                {
                    return;
                }
            }
        }
    }
}
