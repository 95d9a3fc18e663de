using Engine.Audio;

namespace Engine.Timelines;

/// <summary>An audio track bound to the source that sounds it; starts each clip as the play head enters it.</summary>
internal sealed class AudioLane
{
    // A source this far from where the play head says is moved (after a seek, a stall or a drift).
    private const double Tolerance = 0.1;

    private readonly AudioTrackClip[] _clips;
    private int _active = -1;

    public AudioLane(AudioTrackClip[] clips, AudioSource source)
    {
        _clips = clips;
        Source = source;
    }

    public AudioSource Source { get; }

    public void Evaluate(double time, bool seek, bool paused)
    {
        var index = -1;
        for (var i = 0; i < _clips.Length; i++)
        {
            if (_clips[i].Covers(time) && _clips[i].Clip is not null)
            {
                index = i;
                break;
            }
        }

        if (index != _active)
        {
            _active = index;
            if (index < 0)
            {
                Source.Stop();
                return;
            }

            var clip = _clips[index];
            Source.Clip = clip.Clip;
            Source.Loop = false;
            Source.Volume = clip.Volume;
            Source.Play();
            Source.Time = (float)clip.SourceTime(time);
            if (paused)
            {
                Source.Pause();
            }
        }
        else if (seek && index >= 0 && Math.Abs(Source.Time - _clips[index].SourceTime(time)) > Tolerance)
        {
            Source.Time = (float)_clips[index].SourceTime(time);
        }
    }

    /// <summary>The timeline time the sounding clip stands at as heard, or NaN when nothing sounds.</summary>
    public double SoundingTime()
    {
        if (_active < 0 || !Source.IsPlaying || !ReferenceEquals(Source.Clip, _clips[_active].Clip))
        {
            return double.NaN;
        }

        var clip = _clips[_active];
        return clip.Start + (Source.OutputTime - clip.ClipIn);
    }

    /// <summary>Forgets the sounding clip, so that the next evaluation starts it again (a loop's wrap).</summary>
    public void Restart() => _active = -1;

    public void Pause() => Source.Pause();

    public void Resume() => Source.UnPause();

    public void Stop()
    {
        _active = -1;
        Source.Stop();
    }
}
