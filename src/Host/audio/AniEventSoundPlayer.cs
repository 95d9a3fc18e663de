using Engine.Scene;

namespace Host.Audio;

/// <summary>Animation events call <see cref="PlayAnimationSound"/> with the name of an effect to play.</summary>
public sealed class AniEventSoundPlayer : Component
{
    public float volume = 1f;
    public bool isAlwaysPlay = true;

    public void PlayAnimationSound(string audioName) =>
        AudioManager.instance?.SoundEffectPlay(audioName, isAlwaysPlay, AudioPreferences.SoundVolume(volume));
}
