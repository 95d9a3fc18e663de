namespace Engine.Audio;

/// <summary>
/// Mixes every playing source into the output once per frame, on the main thread; sources that
/// reach their end hear about it after the mix, so their handlers may start other sounds.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioSource> _ended = [];
    private IAudioOutput _output = new SilentAudioOutput();

    /// <summary>The sound device; the silent output until a platform installs another.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(value, _output))
            {
                _output.Dispose();
            }

            _output = value;
        }
    }

    /// <summary>Master volume, 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>While true nothing advances and the output plays silence.</summary>
    public bool Paused { get; set; }

    /// <summary>The runtime's unscaled time of the last mix, which the sources' positions are as of.</summary>
    public double MixedAt { get; private set; }

    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var s in _sources)
            {
                n += s.IsPlaying ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Runs once per frame with the real seconds since the last one.</summary>
    public void Update(double elapsedSeconds) => _output.Update(this, elapsedSeconds);

    /// <summary>
    /// Advances every playing source by <paramref name="frames"/> output frames, adding their sound
    /// into <paramref name="destination"/> (interleaved, the output's channel count) unless it is empty.
    /// </summary>
    public void Mix(Span<float> destination, int frames)
    {
        destination.Clear();
        MixedAt = Runtime.IsRunning ? Runtime.Current.Time.UnscaledTime : 0.0;
        if (!Paused)
        {
            var channels = _output.Channels;
            var rate = _output.SampleRate;
            for (var i = 0; i < _sources.Count; i++)
            {
                var source = _sources[i];
                if (source.IsPlaying && source.Advance(destination, frames, channels, rate, Volume))
                {
                    _ended.Add(source);
                }
            }
        }

        if (_ended.Count == 0)
        {
            return;
        }

        var ended = _ended.ToArray();
        _ended.Clear();
        foreach (var source in ended)
        {
            source.RaiseEnded();
        }
    }

    public void Dispose() => _output.Dispose();

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
