using Engine.Animation;

namespace Engine.Skeletal;

/// <summary>
/// A world skeleton posed by the <see cref="Animator"/> on its object: each animator state plays the
/// skeleton animation of the same name at the state's time, and a cross-fade between states is a
/// cross-fade between their animations. A state without a clip of its own gets an empty clip as
/// long as its animation, so the animator times its ends and exit times by the animation. It has no
/// player of its own: events come from the animator's clips.
/// </summary>
public sealed class AnimatorSkeleton : WorldSkeleton
{
    private Animator? _animator;
    private SkeletalAnimation? _lastCurrent;
    private SkeletalAnimation? _lastFading;

    public Animator? Animator => _animator ??= GetComponent<Animator>();

    public override Skeleton? Initialize()
    {
        var skeleton = base.Initialize();
        if (skeleton is not null && Animator is { } animator)
        {
            foreach (var state in animator.States)
            {
                if (state.Clip is null && skeleton.Data.FindAnimation(state.Name) is { } animation)
                {
                    state.Clip = new AnimationClip(state.Name) { Length = animation.Duration };
                }
            }
        }

        return skeleton;
    }

    private protected override void Advance(Skeleton skeleton, float deltaTime)
    {
        var animator = Animator;
        var current = Find(skeleton, animator?.CurrentState);
        var fading = Find(skeleton, animator?.FadingState);

        // What was posed last frame starts from the setup pose, like what is posed now.
        _lastCurrent?.Reset(skeleton);
        _lastFading?.Reset(skeleton);
        current?.Reset(skeleton);
        fading?.Reset(skeleton);
        _lastCurrent = current;
        _lastFading = fading;
        if (animator is not null && current is not null)
        {
            var weight = fading is null ? 1f : animator.CurrentWeight;
            if (fading is not null)
            {
                var fadingTime = animator.FadingNormalizedTime * fading.Duration;
                var timelines = fading.Timelines;
                for (var i = 0; i < timelines.Count; i++)
                {
                    // A property only the fading animation keys fades back towards the setup pose with it.
                    var alpha = current.Keys(timelines[i].PropertyId) ? 1f : 1f - weight;
                    timelines[i].Apply(skeleton, fading.WrapTime(fadingTime, animator.FadingState!.Loop), alpha);
                }
            }

            current.Apply(skeleton, animator.NormalizedTime * current.Duration, animator.CurrentState!.Loop, weight);
        }

        skeleton.UpdateWorldTransform();
    }

    private static SkeletalAnimation? Find(Skeleton skeleton, AnimatorState? state) =>
        state is null ? null : skeleton.Data.FindAnimation(state.Name);
}
