/*
 * Stores each setting in the matching TweenBase property and hands back the same tween, typed as T
 * so that Tweener's own methods can still follow in the chain. Range checks live in those
 * properties. A callback setter replaces the earlier callback instead of adding to it.
 */
using Engine.Scene;

namespace Engine.Tween;

/// <summary>Chaining setters for every kind of tween; each returns the tween with its own type.</summary>
public static class TweenSettings
{
    /// <summary>
    /// Raising a delay that has already passed makes the tween wait the difference: from 1 to 3
    /// holds it for 2 more seconds.
    /// </summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : TweenBase
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Sets the loops: a count, or -1 for endless.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : TweenBase
    {
        // Zero becomes 1, and any negative count becomes -1.
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Eases.DefaultOvershoot, float period = 0f) where T : TweenBase
    {
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        tween.Period = period;
        return tween;
    }

    /// <summary>Eases by a curve from progress (0..1) to eased progress, such as a curve asset's evaluation.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : TweenBase
    {
        // A null curve would leave the previous ease selected, so it is refused.
        tween.CustomEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : TweenBase
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float scale) where T : TweenBase
    {
        tween.TimeScale = scale;
        return tween;
    }

    /// <summary>
    /// When off, a finished tween is kept until Kill is called.
    /// </summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : TweenBase
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetTarget<T>(this T tween, EngineObject? target) where T : TweenBase
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : TweenBase
    {
        tween.Id = id;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.Started = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.Updated = callback;
        return tween;
    }

    /// <summary>
    /// One long frame can call it more than once: with loops of 1 second, going from 0.5 to 2.6
    /// calls it twice.
    /// </summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.StepCompleted = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.Completed = callback;
        return tween;
    }

    /// <summary>
    /// Also runs when the target was destroyed, so the callback must not count on it.
    /// </summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.Killed = callback;
        return tween;
    }
}
