using Engine.Audio;
using Engine.Scene;
using Host.Resources;

namespace Host.Audio;

/// <summary>
/// Plays the game's audio: a looping music channel, a mood channel that can sound over it, a voice
/// channel and any number of effects. Music starts silent and fades in through the timer; effect
/// and voice clips are cached by name. It lives on the boot scene; the scripts, the sound
/// components and host code (<c>AudioManager.instance?.SoundEffectPlay("hit")</c>) call it.
/// It applies <see cref="volumeRate"/> but reads no settings: callers pass the volume they want.
/// </summary>
public sealed partial class AudioManager : Component
{
    public static AudioManager? _instance;

    /// <summary>Master factor of every volume the manager sets.</summary>
    public float volumeRate = 1f;

    public bool _isPause;
    public bool _isPauseMood;

    /// <summary>Where the music channel's fade-in ends (volume × <see cref="volumeRate"/>).</summary>
    public float _curVolume;

    public float _curMoodVolume;

    /// <summary>The timer's frame task fading the music channel in.</summary>
    public int _clearSoundIdxc;

    public int _clearMoodSoundIdxc;

    /// <summary>The music channel, on the manager's own object.</summary>
    public AudioSource? bgm;

    /// <summary>The voice channel, on the child "AudioRoleVoice", made on first use.</summary>
    public AudioSource? auRoleVoice;

    /// <summary>The mood channel, on the child "AudioBgmMood" unless the scene gave one.</summary>
    public AudioSource? bgmMood;

    /// <summary>Clips loaded for effects and voices, by name, until <see cref="ClearAllAudio"/>.</summary>
    public Dictionary<string, AudioClip> _soundPool = new(StringComparer.Ordinal);

    public static AudioManager? instance => EngineObject.IsAlive(_instance) ? _instance : null;

    /// <summary>Name of the music channel's clip, or null.</summary>
    public string? curBGM => bgm?.Clip?.Name;

    /// <summary>Name of the mood channel's clip, or null.</summary>
    public string? curMoodBGM => bgmMood?.Clip?.Name;

    protected override void OnCreate()
    {
        _instance = this;
        bgm = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        if (!EngineObject.IsAlive(bgmMood))
        {
            bgmMood = Child("AudioBgmMood");
        }
    }

    /// <summary>Gives a clip back to the content catalog (clips made in code are not the catalog's and stay).</summary>
    private static void Release(AudioClip clip) => ResManager.Content?.ReleaseAsset(clip);

    private AudioSource Child(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child.AddComponent<AudioSource>();
    }
}
