using Engine.Services;

namespace Host.Audio;

/// <summary>
/// The player's audio settings in the preference store, read at the moment a sound starts. The
/// scripts write them; the sound components turn a volume into what the settings let through.
/// </summary>
public static class AudioPreferences
{
    public const string PREFS_KEY_FLOAT_VOLUME_BGM = "PREFS_KEY_FLOAT_VOLUME_BGM";
    public const string PREFS_KEY_BOOL_OPEN_BGM = "PREFS_KEY_BOOL_OPEN_BGM";
    public const string PREFS_KEY_FLOAT_VOLUME_SOUND = "PREFS_KEY_FLOAT_VOLUME_SOUND";
    public const string PREFS_KEY_BOOL_OPEN_SOUND = "PREFS_KEY_BOOL_OPEN_SOUND";

    /// <summary>A music volume times the music volume setting, or 0 when music is switched off.</summary>
    public static float MusicVolume(float volume) =>
        volume * Preferences.GetFloat(PREFS_KEY_FLOAT_VOLUME_BGM, 1f) * Preferences.GetInt(PREFS_KEY_BOOL_OPEN_BGM, 1);

    /// <summary>An effect volume times the sound volume setting, or 0 when sounds are switched off.</summary>
    public static float SoundVolume(float volume) =>
        volume * Preferences.GetFloat(PREFS_KEY_FLOAT_VOLUME_SOUND, 1f) * Preferences.GetInt(PREFS_KEY_BOOL_OPEN_SOUND, 1);
}
