using Engine.Audio;

namespace Engine.Timelines;

/// <summary>A sound on an audio track.</summary>
public sealed class AudioTrackClip : TimelineClip
{
    public AudioClip? Clip;

    /// <summary>0..1.</summary>
    public float Volume = 1f;
}
