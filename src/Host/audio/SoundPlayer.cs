using Engine.Scene;

namespace Host.Audio;

/// <summary>Plays an effect whenever its object becomes active.</summary>
public sealed class SoundPlayer : Component
{
    public string audioName = string.Empty;
    public float volume = 1f;
    public bool isAlwaysPlay = true;

    protected override void OnEnable() =>
        AudioManager.instance?.SoundEffectPlay(audioName, isAlwaysPlay, AudioPreferences.SoundVolume(volume));
}
