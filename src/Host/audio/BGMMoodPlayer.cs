using Engine.Scene;
using Engine.Services;
using Host.Timing;

namespace Host.Audio;

/// <summary>
/// Starts its piece on the mood channel whenever its object becomes active, after <see cref="delay"/>
/// seconds if set: the mood channel is silent until then, and stays so if the object goes first.
/// </summary>
public sealed class BGMMoodPlayer : Component
{
    public string bgmName = string.Empty;
    public bool isLoop = true;
    public float volume = 1f;

    /// <summary>Seconds.</summary>
    public float delay;

    /// <summary>The pending timer task, 0 when none.</summary>
    public int timeIdx;

    private Action? _play;

    public void PlayMoodBGM()
    {
        timeIdx = 0;
        if (AudioManager.instance is not { } audio)
        {
            Log.Warning($"BGMMoodPlayer '{Name}': there is no AudioManager to play '{bgmName}'.");
            return;
        }

        if (string.IsNullOrEmpty(bgmName))
        {
            audio.StopMoodBGM();
        }
        else if (bgmName != audio.curMoodBGM)
        {
            audio.PlayMoodBGM(bgmName, AudioPreferences.MusicVolume(volume), isLoop);
        }
    }

    protected override void OnEnable()
    {
        if (delay == 0f)
        {
            PlayMoodBGM();
            return;
        }

        CancelPending();
        AudioManager.instance?.StopMoodBGM();
        if (TimerManager.Instance is not { } timer)
        {
            Log.Warning($"BGMMoodPlayer '{Name}': there is no TimerManager to wait {delay} s; the piece starts now.");
            PlayMoodBGM();
            return;
        }

        timeIdx = timer.AddTimeTask(_play ??= PlayMoodBGM, delay, ETimeUnit.Second);
    }

    protected override void OnDisable() => CancelPending();

    protected override void OnDestroy() => CancelPending();

    private void CancelPending()
    {
        if (timeIdx != 0)
        {
            TimerManager.Instance?.DelTimeTask(timeIdx);
            timeIdx = 0;
        }
    }
}
