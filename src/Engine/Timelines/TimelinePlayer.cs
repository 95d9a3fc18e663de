using Engine.Audio;
using Engine.Loop;
using Engine.Scene;
using Engine.Services;

namespace Engine.Timelines;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object: sounds its audio tracks, switches the objects
/// of its activation tracks, applies its animation tracks and delivers the markers of its signal
/// tracks to the <see cref="IMarkerReceiver"/> components of their objects. Each frame (after the
/// animators) it moves on by its <see cref="Clock"/>; every marker the play head passes is
/// delivered exactly once per pass, in time order, however many a frame skips over.
/// Steady playback allocates nothing.
/// </summary>
public sealed class TimelinePlayer : Component, ITicked
{
    // A stall across more passes of a short loop than this delivers the markers of the last passes only.
    private const int MaxPassesPerFrame = 64;

    public TimelineAsset? Asset;
    public bool PlayOnStart;
    public TimelineWrapMode WrapMode = TimelineWrapMode.None;
    public TimelineClock Clock = TimelineClock.Scaled;

    /// <summary>Where playback starts, in seconds.</summary>
    public double InitialTime;

    public List<TimelineBinding> Bindings = [];

    private readonly List<AudioSource> _ownSources = [];
    private TimelineGraph? _graph;
    private double _time;
    private double _deliveringAt = double.NaN;
    private int _nextMarker;
    private int _generation;
    private bool _cued;

    /// <summary>Raised when playback starts or resumes.</summary>
    public event Action<TimelinePlayer>? Played;

    public event Action<TimelinePlayer>? Paused;

    /// <summary>Raised when playback stops: by <see cref="Stop"/>, or at the end without a wrap.</summary>
    public event Action<TimelinePlayer>? Stopped;

    public TimelineState State { get; private set; }

    public bool IsPlaying => State == TimelineState.Playing;

    public double Duration => Asset?.Duration ?? 0.0;

    /// <summary>
    /// The play head in seconds; while a marker is being delivered, that marker's time. Setting it
    /// moves there without delivering the markers in between.
    /// </summary>
    public double Time
    {
        get => double.IsNaN(_deliveringAt) ? _time : _deliveringAt;
        set => Seek(value);
    }

    int ITicked.TickSlot { get; set; } = -1;

    /// <summary>
    /// Starts from <see cref="InitialTime"/> (or from where <see cref="Time"/> was set while stopped),
    /// or resumes when paused; nothing while playing.
    /// </summary>
    public void Play()
    {
        if (State == TimelineState.Paused)
        {
            Resume();
            return;
        }

        if (State == TimelineState.Playing)
        {
            return;
        }

        var graph = Graph();
        if (graph is null)
        {
            Log.Warning($"Timeline player '{Name}' has no timeline to play.");
            return;
        }

        State = TimelineState.Playing;
        MoveTo(_cued ? _time : Math.Clamp(InitialTime, 0.0, Duration), graph);
        _cued = false;
        graph.Resume();
        Played?.Invoke(this);
    }

    /// <summary>Plays another timeline from its start (the current one stops first).</summary>
    public void Play(TimelineAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!ReferenceEquals(asset, Asset))
        {
            Stop();
            Asset = asset;
            _graph = null;
        }

        Play();
    }

    public void Pause()
    {
        if (State != TimelineState.Playing)
        {
            return;
        }

        State = TimelineState.Paused;
        _generation++;
        if (!double.IsNaN(_deliveringAt))
        {
            // Paused by a receiver: the play head stays at that marker, the rest come after the resume.
            _time = _deliveringAt;
        }

        _graph?.Pause();
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State != TimelineState.Paused)
        {
            return;
        }

        State = TimelineState.Playing;
        _graph?.Resume();
        Played?.Invoke(this);
    }

    /// <summary>Stops: sounds end, activation tracks leave their objects as set, the play head returns to 0.</summary>
    public void Stop()
    {
        if (State == TimelineState.Stopped)
        {
            return;
        }

        State = TimelineState.Stopped;
        _generation++;
        _graph?.Stop();
        _time = 0.0;
        _nextMarker = 0;
        _cued = false;
        Stopped?.Invoke(this);
    }

    /// <summary>Shows the timeline at the play head now (without delivering markers), also while stopped.</summary>
    public void Evaluate()
    {
        if (Graph() is { } graph)
        {
            graph.Evaluate(_time, seek: true, paused: State != TimelineState.Playing);
        }
    }

    public SceneObject? GetBinding(string track)
    {
        foreach (var binding in Bindings)
        {
            if (binding.Track == track)
            {
                return binding.Target;
            }
        }

        return null;
    }

    /// <summary>Binds a track, by name, to the object it drives (null: the player's own object).</summary>
    public void SetBinding(string track, SceneObject? target)
    {
        var binding = Bindings.Find(b => b.Track == track);
        if (binding is null)
        {
            Bindings.Add(new TimelineBinding { Track = track, Target = target });
        }
        else
        {
            binding.Target = target;
        }

        RebuildGraph();
    }

    /// <summary>Binds the tracks again, for after the timeline's tracks or the bound objects changed.</summary>
    public void RebuildGraph()
    {
        var playing = State != TimelineState.Stopped;
        _graph?.Stop();
        _graph = null;
        if (playing && Graph() is { } graph)
        {
            MoveTo(_time, graph);
        }
    }

    void ITicked.Tick()
    {
        if (State != TimelineState.Playing || Graph() is not { } graph)
        {
            return;
        }

        var time = Runtime.Current.Time;
        var to = Clock switch
        {
            TimelineClock.Unscaled => _time + time.UnscaledDeltaTime,
            TimelineClock.Audio => AudioTime(graph, time),
            _ => _time + time.DeltaTime,
        };
        Advance(graph, Math.Max(_time, to));
    }

    protected override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        Runtime.Current.Timelines.Add(this);
        if (State == TimelineState.Playing)
        {
            _graph?.Resume();
        }
    }

    protected override void OnDisable()
    {
        Runtime.Current.Timelines.Remove(this);
        _graph?.Pause();
    }

    protected override void OnDestroy() => Stop();

    private TimelineGraph? Graph()
    {
        if (Asset is null)
        {
            return null;
        }

        if (_graph is null || !ReferenceEquals(_graph.Asset, Asset))
        {
            _graph?.Stop();
            _graph = TimelineGraph.Build(this, Asset, _ownSources);
        }

        return _graph;
    }

    private double AudioTime(TimelineGraph graph, TimeState time)
    {
        var heard = graph.SoundingTime();
        return double.IsNaN(heard) ? _time + time.UnscaledDeltaTime : heard;
    }

    /// <summary>Places the play head; markers from there on (that very time included) are ahead.</summary>
    private void MoveTo(double time, TimelineGraph graph)
    {
        _generation++;
        _time = time;
        _nextMarker = graph.Markers.FirstAtOrAfter(time);
        graph.Evaluate(time, seek: true, paused: State != TimelineState.Playing);
    }

    private void Seek(double time)
    {
        var graph = Graph();
        var clamped = Math.Clamp(time, 0.0, Math.Max(0.0, Duration));
        _cued = State == TimelineState.Stopped;
        if (graph is null)
        {
            _time = clamped;
            return;
        }

        MoveTo(clamped, graph);
    }

    private void Advance(TimelineGraph graph, double to)
    {
        var duration = Duration;
        var generation = _generation;
        if (to < duration || duration <= 0.0)
        {
            if (Deliver(graph, to, generation))
            {
                _time = to;
                graph.Evaluate(to, seek: false, paused: false);
            }

            return;
        }

        switch (WrapMode)
        {
            case TimelineWrapMode.Loop:
                Loop(graph, to, duration, generation);
                break;
            case TimelineWrapMode.Hold:
                if (Deliver(graph, duration, generation))
                {
                    _time = duration;
                    graph.Evaluate(duration, seek: false, paused: false);
                }

                break;
            default:
                if (Deliver(graph, duration, generation))
                {
                    _time = duration;
                    graph.Evaluate(duration, seek: false, paused: false);
                    Stop();
                }

                break;
        }
    }

    private void Loop(TimelineGraph graph, double to, double duration, int generation)
    {
        var remaining = to - _time;
        var at = _time;
        for (var pass = 1; ; pass++)
        {
            if (at + remaining < duration)
            {
                if (Deliver(graph, at + remaining, generation))
                {
                    _time = at + remaining;
                    graph.Evaluate(_time, seek: false, paused: false);
                }

                return;
            }

            if (!Deliver(graph, duration, generation))
            {
                return;
            }

            remaining -= duration - at;
            at = 0.0;
            _nextMarker = 0;
            graph.Restart();
            if (pass == MaxPassesPerFrame)
            {
                remaining %= duration;
            }
        }
    }

    /// <summary>
    /// Delivers the markers ahead of the play head up to a time; false when a receiver paused,
    /// stopped or moved the player, which ends this frame's step there.
    /// </summary>
    private bool Deliver(TimelineGraph graph, double to, int generation)
    {
        var markers = graph.Markers;
        while (_nextMarker < markers.Count && markers.Time(_nextMarker) <= to)
        {
            var index = _nextMarker++;
            _deliveringAt = markers.Time(index);
            try
            {
                Send(markers.Target(index), markers.Marker(index));
            }
            finally
            {
                _deliveringAt = double.NaN;
            }

            if (generation != _generation)
            {
                return false;
            }
        }

        return true;
    }

    private void Send(SceneObject target, TimelineMarker marker)
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMarkerReceiver receiver && components[i].IsActiveAndEnabled)
            {
                try
                {
                    receiver.OnMarker(this, marker);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"in a marker receiver on '{target.Name}'");
                }
            }
        }
    }
}
