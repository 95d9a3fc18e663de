namespace Host.Audio;

/// <summary>Which entry of a <see cref="ButtonSoundPlayer"/>'s list it plays.</summary>
public enum ButtonSound
{
    common_click = 1,
    common_close = 2,
}
