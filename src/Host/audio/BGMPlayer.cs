using Engine.Scene;
using Engine.Services;

namespace Host.Audio;

/// <summary>Starts its piece on the music channel whenever its object becomes active; an empty name stops the music.</summary>
public sealed class BGMPlayer : Component
{
    public string bgmName = string.Empty;
    public bool isLoop = true;
    public float volume = 1f;

    protected override void OnEnable()
    {
        if (AudioManager.instance is not { } audio)
        {
            Log.Warning($"BGMPlayer '{Name}': there is no AudioManager to play '{bgmName}'.");
            return;
        }

        if (string.IsNullOrEmpty(bgmName))
        {
            audio.StopBGM();
        }
        else if (bgmName != audio.curBGM)
        {
            audio.PlayBGMWithLoop(bgmName, AudioPreferences.MusicVolume(volume), isLoop);
        }
    }
}
