using System.Collections;
using Engine.Audio;
using Engine.Loop;
using Engine.Scene;
using Host.Resources;

namespace Host.Audio;

/// <summary>Effects on sources of their own, the voice channel, and the clip cache they share.</summary>
public sealed partial class AudioManager
{
    /// <summary>A one-shot source outlives its clip by this long before it goes.</summary>
    private const float SourceGrace = 1f;

    /// <summary>Plays a voice line; nothing at all (not even a load) for a volume of 0 or less.</summary>
    public void PlayRoleVoice(string clipName, bool alwaysPlay, float volume)
    {
        if (volume <= 0f)
        {
            return;
        }

        PlayRoleVoiceWithAS(clipName, alwaysPlay, volume);
    }

    /// <summary>Plays a voice line, whatever the volume, and gives the voice channel at once.</summary>
    public AudioSource PlayRoleVoiceWithAS(string clipName, bool alwaysPlay, float volume)
    {
        if (!IsAlive(auRoleVoice))
        {
            auRoleVoice = Child("AudioRoleVoice");
        }

        var voice = auRoleVoice;
        LoadAudioClipAsync(
            clipName,
            clip =>
            {
                voice.Clip = clip;
                voice.Volume = volumeRate * volume;
                voice.Loop = false;
                voice.Play();
            },
            alwaysPlay);
        return voice;
    }

    public void SoundEffectPlay(string clipName) => SoundEffectPlay(clipName, true, 1f);

    /// <summary>Plays an effect once; nothing at all (not even a load) for a volume of 0 or less, so switched-off sound costs nothing.</summary>
    public void SoundEffectPlay(string clipName, bool alwaysPlay, float volume)
    {
        if (volume <= 0f)
        {
            return;
        }

        LoadAudioClipAsync(clipName, clip => PlayOnce(SceneObject.AddComponent<AudioSource>(), clip, volume), alwaysPlay);
    }

    /// <summary>Plays an effect looping on a new source, handed to <paramref name="onLoadComplete"/>; stop it with <see cref="SoundEffectStop"/>.</summary>
    public void SoundEffectPlay_loop(string clipName, Action<AudioSource>? onLoadComplete, bool alwaysPlay, float volume) =>
        LoadAudioClipAsync(
            clipName,
            clip =>
            {
                var source = SceneObject.AddComponent<AudioSource>();
                source.Clip = clip;
                source.Volume = volume * volumeRate;
                source.Loop = true;
                source.Play();
                onLoadComplete?.Invoke(source);
            },
            alwaysPlay);

    public void SoundEffectStop(AudioSource? se)
    {
        if (!IsAlive(se))
        {
            return;
        }

        se.Stop();
        Destroy(se);
    }

    /// <summary>Makes the effect's source at once and plays the clip on it when it comes; the caller owns the source until then.</summary>
    public AudioSource SoundEffectPlayWithAS(string clipName, bool alwaysPlay, float volume)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        LoadAudioClipAsync(clipName, clip => PlayOnce(source, clip, volume), alwaysPlay);
        return source;
    }

    /// <summary>Plays a clip the caller has once on a new source; null for no clip.</summary>
    public AudioSource? PlayClip(AudioClip? clip, float volume)
    {
        if (clip is null)
        {
            return null;
        }

        var source = SceneObject.AddComponent<AudioSource>();
        PlayOnce(source, clip, volume);
        return source;
    }

    /// <summary>
    /// Hands the clip to <paramref name="onLoadComplete"/>: at once when cached, whatever
    /// <paramref name="alwaysPlay"/> says; otherwise once loaded and cached, and only if
    /// <paramref name="alwaysPlay"/> is true (so such a sound is silent the first time).
    /// </summary>
    public void LoadAudioClipAsync(string clipName, Action<AudioClip> onLoadComplete, bool alwaysPlay)
    {
        if (_soundPool.TryGetValue(clipName, out var cached))
        {
            onLoadComplete(cached);
            return;
        }

        ResManager.instance.LoadAssetAsync<AudioClip>(clipName, clip =>
        {
            if (clip is null)
            {
                return;
            }

            if (_soundPool.TryGetValue(clipName, out var first))
            {
                // Another request loaded the name meanwhile: one hold stays, in the cache.
                Release(clip);
                clip = first;
            }
            else
            {
                _soundPool[clipName] = clip;
            }

            if (alwaysPlay && IsAlive(this))
            {
                onLoadComplete(clip);
            }
        });
    }

    /// <summary>Gives every cached clip back to the content catalog and empties the cache.</summary>
    public void ClearAllAudio()
    {
        foreach (var clip in _soundPool.Values)
        {
            Release(clip);
        }

        _soundPool.Clear();
    }

    private void PlayOnce(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsAlive(source))
        {
            return;
        }

        source.Clip = clip;
        source.Volume = volume * volumeRate;
        source.Loop = false;
        source.Play();
        StartRoutine(DestroyAfter(source, clip.Length + SourceGrace));
    }

    // Real seconds: a pause by time scale 0 does not cut the sound off.
    private static IEnumerator DestroyAfter(AudioSource source, float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        Destroy(source);
    }
}
