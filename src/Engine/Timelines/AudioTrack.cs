using Engine.Audio;

namespace Engine.Timelines;

/// <summary>Sounds at their times, played by an audio source of the bound object (or of the player's own).</summary>
public sealed class AudioTrack : TimelineTrack
{
    public List<AudioTrackClip> Clips = [];

    public override double End => EndOf(Clips);

    /// <summary>Adds a sound at a time; without a length it plays to the end of the sound.</summary>
    public AudioTrackClip Add(AudioClip clip, double start, double? length = null, double clipIn = 0, float volume = 1f)
    {
        var item = new AudioTrackClip { Clip = clip, Start = start, ClipIn = clipIn, Length = length ?? clip.Length - clipIn, Volume = volume };
        Clips.Add(item);
        return item;
    }
}
