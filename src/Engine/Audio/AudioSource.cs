using Engine.Scene;
using Engine.Services;

namespace Engine.Audio;

/// <summary>Plays a clip: play, pause, resume, stop, loop, volume and the play position.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnStart;
    public bool Mute;

    private float _volume = 1f;
    private double _position;
    private bool _playing;
    private bool _paused;

    /// <summary>Raised on the main thread when a clip that does not loop plays to its end.</summary>
    public event Action<AudioSource>? Ended;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the clip plays (not while paused).</summary>
    public bool IsPlaying => _playing && !_paused && Clip is not null;

    public bool IsPaused => _playing && _paused;

    /// <summary>The play position in seconds.</summary>
    public float Time
    {
        get => Clip is null ? 0f : (float)(_position / Clip.Frequency);
        set => _position = Clip is null ? 0 : Math.Clamp(value, 0f, Clip.Length) * Clip.Frequency;
    }

    /// <summary>
    /// The play position as the listener hears it now, in seconds: the mixed position less what the
    /// device still holds, moved on by the real time since that mix. A device cannot play past what
    /// was mixed; an output without latency (the silent one) keeps time on its own. Smooth from
    /// frame to frame even where the device mixes in large blocks.
    /// </summary>
    public double OutputTime
    {
        get
        {
            if (Clip is null)
            {
                return 0.0;
            }

            var mixed = _position / Clip.Frequency;
            if (!IsPlaying)
            {
                return mixed;
            }

            var mixer = Runtime.Current.Audio;
            var since = Math.Max(0.0, Runtime.Current.Time.UnscaledTime - mixer.MixedAt);
            var latency = mixer.Output.Latency;
            var heard = mixed - latency + (latency > 0.0 ? Math.Min(since, latency) : since);

            // Just after a loop's wrap the listener still hears the end of the last pass.
            return heard >= 0.0 ? heard : Loop ? heard + Clip.Length : 0.0;
        }
    }

    /// <summary>The play position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set => _position = Clip is null ? 0 : Math.Clamp(value, 0, Clip.FrameCount);
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"Audio source '{Name}' has no clip to play.");
            return;
        }

        _position = 0;
        _playing = true;
        _paused = false;
    }

    public void Pause() => _paused = _playing;

    public void UnPause() => _paused = false;

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
    }

    protected override void OnEnable() => Runtime.Current.Audio.Add(this);

    protected override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        _paused = _playing;
        Runtime.Current.Audio.Remove(this);
    }

    /// <summary>Moves on by output frames, adding sound unless the buffer is empty; true when it just ended.</summary>
    internal bool Advance(Span<float> destination, int frames, int outChannels, int outRate, float master)
    {
        var clip = Clip!;
        var length = clip.FrameCount;
        if (length == 0)
        {
            _playing = false;
            return true;
        }

        var step = (double)clip.Frequency / outRate;
        if (destination.IsEmpty)
        {
            return Move(frames * step, length);
        }

        var gain = Mute ? 0f : _volume * master;
        var samples = clip.Samples;
        var inChannels = clip.Channels;
        for (var f = 0; f < frames; f++)
        {
            var index = (int)_position;
            var next = index + 1 < length ? index + 1 : (Loop ? 0 : index);
            var t = (float)(_position - index);
            for (var c = 0; c < outChannels; c++)
            {
                var ic = inChannels == 1 ? 0 : Math.Min(c, inChannels - 1);
                var a = samples[index * inChannels + ic];
                var b = samples[next * inChannels + ic];
                destination[f * outChannels + c] += (a + (b - a) * t) * gain;
            }

            if (Move(step, length))
            {
                return true;
            }
        }

        return false;
    }

    internal void RaiseEnded()
    {
        try
        {
            Ended?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "in an audio end handler");
        }
    }

    private bool Move(double by, int length)
    {
        _position += by;
        if (_position < length)
        {
            return false;
        }

        if (Loop)
        {
            _position %= length;
            return false;
        }

        _playing = false;
        _position = 0;
        return true;
    }
}
