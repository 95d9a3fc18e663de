using Engine.Loop;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// What the clip player and the animator share: the clock they follow, a speed, and the clips
/// bound to their object. While enabled, the frame loop advances them once a frame.
/// </summary>
public abstract class AnimationPlayer : Component, ITicked
{
    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.Scaled;

    /// <summary>Multiplies the clock; 0 pauses. Playback never runs backwards.</summary>
    public float Speed = 1f;

    private readonly Dictionary<AnimationClip, BoundClip> _bound = new(ReferenceEqualityComparer.Instance);

    private protected AnimationPlayer()
    {
    }

    int ITicked.TickSlot { get; set; } = -1;

    /// <summary>Resolves the clips' bindings again, for after the animated hierarchy changed shape.</summary>
    public void Rebind()
    {
        foreach (var bound in _bound.Values)
        {
            bound.Bind();
        }
    }

    void ITicked.Tick()
    {
        var delta = UpdateMode == AnimationUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(delta * Speed);
    }

    private protected abstract void Advance(float deltaTime);

    private protected BoundClip Bind(AnimationClip clip)
    {
        if (!_bound.TryGetValue(clip, out var bound))
        {
            bound = new BoundClip(clip, SceneObject);
            _bound[clip] = bound;
        }

        return bound;
    }

    protected sealed override void OnEnable() => Runtime.Current.Animation.Add(this);

    protected sealed override void OnDisable() => Runtime.Current.Animation.Remove(this);
}
