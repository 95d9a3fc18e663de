using Engine.Audio;
using Engine.Services;
using Host.Resources;
using Host.Timing;

namespace Host.Audio;

/// <summary>The music and mood channels: a new piece replaces the old one and fades in, frame by frame.</summary>
public sealed partial class AudioManager
{
    /// <summary>Volume the music channel gains per rendered frame: full volume in the 13th frame.</summary>
    private const float MusicFadeStep = 0.08f;

    /// <summary>The mood channel fades in eight times slower.</summary>
    private const float MoodFadeStep = 0.01f;

    private Action? _fadeMusic;
    private Action? _fadeMood;

    // Each request counts; a piece that arrives after a later request (or a stop) is not played.
    private int _musicRequest;
    private int _moodRequest;

    public void PlayBGM(string clipName, float volume) => PlayBGMWithLoop(clipName, volume, true);

    public void PlayBGMWithLoop(string clipName, float volume, bool isLoop)
    {
        var request = ++_musicRequest;
        ResManager.instance.LoadAssetAsync<AudioClip>(clipName, clip => OnPieceLoaded(mood: false, request, clip, volume, isLoop));
    }

    public void PlayMoodBGM(string clipName, float volume, bool isLoop)
    {
        var request = ++_moodRequest;
        ResManager.instance.LoadAssetAsync<AudioClip>(clipName, clip => OnPieceLoaded(mood: true, request, clip, volume, isLoop));
    }

    public void StopBGM()
    {
        _musicRequest++;
        StopChannel(bgm, ref _clearSoundIdxc);
    }

    public void StopMoodBGM()
    {
        _moodRequest++;
        StopChannel(bgmMood, ref _clearMoodSoundIdxc);
    }

    /// <summary>True pauses the music channel; false plays it, resuming where it was paused.</summary>
    public void PauseBGM(bool b)
    {
        _isPause = b;
        PauseChannel(bgm, b);
    }

    public void PauseMoodBGM(bool b)
    {
        _isPauseMood = b;
        PauseChannel(bgmMood, b);
    }

    private static void PauseChannel(AudioSource? channel, bool pause)
    {
        if (channel is null)
        {
            return;
        }

        if (pause)
        {
            channel.Pause();
        }
        else if (channel.IsPaused)
        {
            channel.UnPause();
        }
        else if (!channel.IsPlaying && channel.Clip is not null)
        {
            channel.Play();
        }
    }

    private static void StopChannel(AudioSource? channel, ref int fadeTask)
    {
        if (channel?.Clip is not { } clip)
        {
            return;
        }

        TimerManager.Instance?.DelFrameTask(fadeTask);
        Release(clip);
        channel.Stop();
        channel.Clip = null;
    }

    private void OnPieceLoaded(bool mood, int request, AudioClip? clip, float volume, bool isLoop)
    {
        var channel = mood ? bgmMood : bgm;
        if (clip is null || channel is null || !IsAlive(this) || request != (mood ? _moodRequest : _musicRequest))
        {
            // Outdated by a later request or a stop: this load is not kept.
            if (clip is not null)
            {
                Release(clip);
            }

            return;
        }

        if (ReferenceEquals(channel.Clip, clip))
        {
            // The piece already plays at its volume; only the second hold on it goes back.
            Release(clip);
            return;
        }

        if (channel.Clip is { } old)
        {
            Release(old);
        }

        var target = volume * volumeRate;
        if (mood)
        {
            _curMoodVolume = target;
        }
        else
        {
            _curVolume = target;
        }

        channel.Volume = 0f;
        channel.Clip = clip;
        channel.Loop = isLoop;
        channel.Play();
        if (mood ? _isPauseMood : _isPause)
        {
            channel.Pause();
        }

        StartFade(mood);
    }

    private void StartFade(bool mood)
    {
        var timer = TimerManager.Instance;
        if (timer is null)
        {
            Log.Warning("AudioManager: no TimerManager to fade the music in; it starts at full volume.");
            (mood ? bgmMood! : bgm!).Volume = mood ? _curMoodVolume : _curVolume;
            return;
        }

        if (mood)
        {
            timer.DelFrameTask(_clearMoodSoundIdxc);
            _clearMoodSoundIdxc = timer.AddFrameTask(_fadeMood ??= FadeMood, 1, 0);
        }
        else
        {
            timer.DelFrameTask(_clearSoundIdxc);
            _clearSoundIdxc = timer.AddFrameTask(_fadeMusic ??= FadeMusic, 1, 0);
        }
    }

    private void FadeMusic() => FadeStep(bgm, MusicFadeStep, _curVolume, _clearSoundIdxc);

    private void FadeMood() => FadeStep(bgmMood, MoodFadeStep, _curMoodVolume, _clearMoodSoundIdxc);

    private static void FadeStep(AudioSource? channel, float step, float target, int task)
    {
        if (channel is null || !IsAlive(channel))
        {
            TimerManager.Instance?.DelFrameTask(task);
            return;
        }

        // A source plays at most at 1: a target above that ends where the source can go.
        var volume = channel.Volume + step;
        if (volume >= MathF.Min(target, 1f))
        {
            channel.Volume = target;
            TimerManager.Instance?.DelFrameTask(task);
        }
        else
        {
            channel.Volume = volume;
        }
    }
}
