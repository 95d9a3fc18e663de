using Engine.Animation;
using Engine.Loop;
using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// Drives the clip animation on its object by real time: it counts unscaled seconds, puts the
/// playing clip's head there each frame and samples it, so the clip plays on while the game is
/// paused. An animation that plays by itself counts again from 0 at every enable.
/// </summary>
public sealed class AnimationWithoutTimeScale : Component
{
    public ClipAnimation? mAnim;

    /// <summary>Unscaled seconds counted.</summary>
    public float time;

    /// <summary>Whether the animation plays by itself when it starts.</summary>
    public bool isAuto;

    protected override void OnCreate()
    {
        if (mAnim is null)
        {
            mAnim = GetComponent<ClipAnimation>();
            isAuto = mAnim?.PlayOnStart ?? false;
        }
    }

    protected override void OnEnable()
    {
        if (isAuto)
        {
            time = 0f;
        }
    }

    protected override void OnUpdate()
    {
        time += Time.UnscaledDeltaTime;
        if (!IsAlive(mAnim) || mAnim.CurrentClip is not { } clip)
        {
            return;
        }

        if (mAnim.GetState(clip.Name) is { Length: > 0f } state)
        {
            state.NormalizedTime = time / state.Length;
        }

        mAnim.Sample();
    }
}
