/*
 * Poses the bound object from the first clip that covers the given time, pairing _clips and _bound
 * by index.
 */
using Engine.Animation;

namespace Engine.Timelines;

/// <summary>An animation track with each clip bound to the track's object.</summary>
internal sealed class AnimationLane
{
    private readonly AnimationTrackClip[] _clips;
    private readonly BoundClip[] _bound;

    public AnimationLane(AnimationTrackClip[] clips, BoundClip[] bound)
    {
        _clips = clips;
        _bound = bound;
    }

    public void Evaluate(double time)
    {
        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            // Where clips overlap the earlier entry wins, unless its root is destroyed.
            if (!clip.Covers(time) || _bound[i].Root.IsDestroyed)
            {
                continue;
            }

            var bound = _bound[i];
            bound.Refresh();
            // With Start 2, ClipIn 0.5 and Speed 2, time 3 maps to 2.5 before wrapping.
            var local = ClipPlayback.Wrap(clip.Clip!.WrapMode, clip.ClipIn + (time - clip.Start) * clip.Speed, bound.Length);
            bound.Sample((float)local, 1f);
            return;
        }
    }
}
