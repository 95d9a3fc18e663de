using Engine.Animation;

namespace Engine.Timelines;

/// <summary>Animation clips applied to the bound object while the play head is inside them.</summary>
public sealed class AnimationTrack : TimelineTrack
{
    public List<AnimationTrackClip> Clips = [];

    public override double End => EndOf(Clips);

    /// <summary>Adds a clip at a time; without a length it lasts one pass of the clip.</summary>
    public AnimationTrackClip Add(AnimationClip clip, double start, double? length = null, double clipIn = 0, float speed = 1f)
    {
        var item = new AnimationTrackClip { Clip = clip, Start = start, ClipIn = clipIn, Speed = speed, Length = length ?? (clip.Length - clipIn) / speed };
        Clips.Add(item);
        return item;
    }
}
