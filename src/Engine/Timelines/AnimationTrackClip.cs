using Engine.Animation;

namespace Engine.Timelines;

/// <summary>An animation clip on an animation track; it loops or holds by its own wrap mode.</summary>
public sealed class AnimationTrackClip : TimelineClip
{
    public AnimationClip? Clip;

    /// <summary>Clip seconds per timeline second (above 0).</summary>
    public float Speed = 1f;
}
