namespace Engine.Animation;

/// <summary>
/// Plays clips by name on its object, one at a time, optionally cross-fading from the one before.
/// With <see cref="PlayOnStart"/> it starts the default clip (or the first) when it starts.
/// </summary>
public sealed class ClipAnimation : AnimationPlayer
{
    public List<AnimationClip> Clips = [];

    public AnimationClip? DefaultClip;

    public bool PlayOnStart = true;

    /// <summary>Overrides the clips' own wrap modes unless <see cref="AnimationWrapMode.Default"/>.</summary>
    public AnimationWrapMode WrapMode = AnimationWrapMode.Default;

    private readonly ClipFade _fade = new();
    private readonly Dictionary<AnimationClip, AnimationState> _states = new(ReferenceEqualityComparer.Instance);
    private ClipPlayback? _current;

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? CurrentClip => _current?.Clip.Clip;

    /// <summary>Clip seconds played of the current clip, not wrapped.</summary>
    public float Time => (float)(_current?.Time ?? 0.0);

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clips.RemoveAll(c => c.Name == clip.Name);
        Clips.Add(clip);
    }

    public AnimationClip? GetClip(string name) => Clips.Find(c => c.Name == name);

    public void RemoveClip(string name)
    {
        if (CurrentClip?.Name == name)
        {
            Stop();
        }

        Clips.RemoveAll(c => c.Name == name);
    }

    /// <summary>Plays the default clip, or the first clip when there is no default.</summary>
    public bool Play()
    {
        var clip = DefaultClip ?? (Clips.Count > 0 ? Clips[0] : null);
        return clip is not null && Start(clip, fadeLength: 0f);
    }

    /// <summary>Plays a clip from its start, stopping the one before; false when there is no such clip.</summary>
    public bool Play(string name) => GetClip(name) is { } clip && Start(clip, fadeLength: 0f);

    /// <summary>Plays a clip from its start while the one before fades out over the given seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => GetClip(name) is { } clip && Start(clip, fadeLength);

    public void Stop()
    {
        _current?.Interrupt();
        _current = null;
        _fade.Clear();
    }

    public void Stop(string name)
    {
        if (CurrentClip?.Name == name)
        {
            Stop();
        }
    }

    public bool IsPlaying() => _current is not null;

    /// <summary>The play state of a clip by name (its time while it plays), or null when there is no such clip.</summary>
    public AnimationState? GetState(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            return null;
        }

        if (!_states.TryGetValue(clip, out var state))
        {
            state = new AnimationState(this, clip);
            _states[clip] = state;
        }

        return state;
    }

    /// <summary>Applies the playing clip's curves at its play head now, without advancing it.</summary>
    public void Sample() => _current?.Sample();

    internal double PlayheadOf(AnimationClip clip) => _current is { } c && ReferenceEquals(c.Clip.Clip, clip) ? c.Time : 0.0;

    internal void Seek(AnimationClip clip, double time)
    {
        if (_current is { } c && ReferenceEquals(c.Clip.Clip, clip))
        {
            c.Seek(time);
        }
    }

    public bool IsPlaying(string name) => CurrentClip?.Name == name;

    protected override void OnStart()
    {
        if (PlayOnStart && _current is null)
        {
            Play();
        }
    }

    private protected override void Advance(float deltaTime)
    {
        if (_current is not { } playback)
        {
            return;
        }

        _fade.Advance(deltaTime, playback);
        var ended = playback.Advance(deltaTime, fireEvents: true);
        if (ended && playback == _current && playback.WrapMode == AnimationWrapMode.Once)
        {
            _current = null;
        }
    }

    private bool Start(AnimationClip clip, float fadeLength)
    {
        var mode = WrapMode != AnimationWrapMode.Default ? WrapMode : clip.WrapMode;
        var next = new ClipPlayback(Bind(clip), mode);
        next.Start(0.0);
        _current?.Interrupt();
        _fade.Begin(_current, 1f, next, fadeLength);
        _current = next;
        return true;
    }
}
