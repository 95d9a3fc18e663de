using Engine.Animation;
using Engine.Loop;
using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// Plays the clip animation on its object at <see cref="customTimeScale"/> times real time,
/// whatever the game's time scale: each frame it adds the difference between the two to the default
/// clip's play head, on top of the engine's own (scaled) advance.
/// </summary>
public sealed class AnimationUnscaled : Component
{
    public float customTimeScale = 1f;

    /// <summary>The clip animation on its object, taken at every enable.</summary>
    public ClipAnimation? anim;

    public AnimationState? animState;

    protected override void OnEnable() => anim = GetComponent<ClipAnimation>();

    protected override void OnUpdate()
    {
        if (!IsAlive(anim) || !anim.IsPlaying() || (anim.DefaultClip ?? anim.CurrentClip) is not { } clip)
        {
            return;
        }

        animState = anim.GetState(clip.Name);
        if (animState is { IsPlaying: true, Length: > 0f })
        {
            animState.NormalizedTime += (customTimeScale - Time.TimeScale) * Time.UnscaledDeltaTime / animState.Length;
        }
    }
}
