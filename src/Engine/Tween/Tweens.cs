using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Tween;

/// <summary>
/// Makes tweens of values read and written through a getter and a setter, sequences and delayed
/// calls, and controls tweens by target or id. Tweens start playing at once and move in the
/// update phase of each frame. Give a target (<see cref="TweenBase.SetTarget"/>) to tweens of a
/// component's or object's values, so they stop when it is destroyed and can be found by it.
/// </summary>
public static class Tweens
{
    private static Ease _defaultEase = Ease.OutQuad;

    /// <summary>The ease of tweens that are given none (setting <see cref="Ease.Unset"/> restores OutQuad).</summary>
    public static Ease DefaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>Whether new tweens run on real time unless told otherwise.</summary>
    public static bool DefaultUnscaled { get; set; }

    /// <summary>Tweens the engine runs (sequences count once, their children not at all).</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in TweenEngine.Current.Tweens)
            {
                n += t.IsReleased ? 0 : 1;
            }

            return n;
        }
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(ValueKind.Float, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(ValueKind.Vector2, getter, setter, new Vector4(end, 0f, 0f), duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(ValueKind.Vector3, getter, setter, new Vector4(end, 0f), duration);

    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Make(ValueKind.Vector4, getter, setter, end, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(ValueKind.Color, getter, setter, end, duration);

    /// <summary>A rotation along the shortest arc to <paramref name="end"/>.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Make(ValueKind.Quaternion, getter, setter, new Vector4(end.X, end.Y, end.Z, end.W), duration);

    /// <summary>Only the alpha of a colour; the colour channels are left as they are each frame.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        Make(ValueKind.Alpha, getter, setter, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>A rotation to Euler angles in degrees: the shortest way, or through the full angles given.</summary>
    public static Tweener ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration, RotationMode mode = RotationMode.Shortest)
    {
        if (mode == RotationMode.FullAngle)
        {
            return Make(ValueKind.Euler, getter, setter, new Vector4(euler, 0f), duration);
        }

        var q = Maths.Rotation.Euler(euler);
        return Make(ValueKind.Quaternion, getter, setter, new Vector4(q.X, q.Y, q.Z, q.W), duration);
    }

    /// <summary>Moves along a path from the current value through <paramref name="waypoints"/>, at constant speed.</summary>
    public static Tweener ToPath(
        Func<Vector3> getter,
        Action<Vector3> setter,
        ReadOnlySpan<Vector3> waypoints,
        float duration,
        PathKind kind = PathKind.Linear,
        int resolution = 10,
        bool closed = false)
    {
        if (waypoints.Length == 0)
        {
            throw new ArgumentException("A path tween needs at least one waypoint.", nameof(waypoints));
        }

        var tween = Make(ValueKind.Path, getter, setter, Vector4.Zero, duration);
        tween.SetPath(waypoints.ToArray(), kind, resolution, closed);
        return tween;
    }

    /// <summary>Shakes a vector around its current value and puts it back exactly there at the end.</summary>
    /// <param name="strength">Largest offset on each axis.</param>
    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">Degrees (0..180) by which each shake may stray from the reverse of the last.</param>
    /// <param name="fadeOut">Whether the shakes die down towards the end.</param>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WithOffsets(ValueKind.VectorOffsets, getter, setter, duration, Offsets.Shake(strength, vibrato, randomness, fadeOut, duration));

    /// <summary>Shakes a rotation by Euler offsets in degrees; it ends exactly where it began.</summary>
    public static Tweener ShakeRotation(Func<Quaternion> getter, Action<Quaternion> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        WithOffsets(ValueKind.RotationOffsets, getter, setter, duration, Offsets.Shake(strength, vibrato, randomness, fadeOut, duration));

    /// <summary>Pushes a vector by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    /// <param name="vibrato">Swings per second.</param>
    /// <param name="elasticity">How far (0..1) each swing goes back past the start.</param>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 punch, int vibrato = 10, float elasticity = 1f) =>
        WithOffsets(ValueKind.VectorOffsets, getter, setter, duration, Offsets.Punch(punch, vibrato, elasticity, duration));

    /// <summary>Punches a rotation by Euler degrees and lets it swing back.</summary>
    public static Tweener PunchRotation(Func<Quaternion> getter, Action<Quaternion> setter, float duration, Vector3 punch, int vibrato = 10, float elasticity = 1f) =>
        WithOffsets(ValueKind.RotationOffsets, getter, setter, duration, Offsets.Punch(punch, vibrato, elasticity, duration));

    /// <summary>An empty sequence, playing; fill it in the frame it was made.</summary>
    public static Sequence Sequence()
    {
        var engine = TweenEngine.Current;
        var sequence = new Sequence(engine);
        engine.Add(sequence);
        return sequence;
    }

    /// <summary>Calls back after a delay, as a tween: it can be paused, killed or made unscaled.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = Sequence().AppendInterval(delay);
        call.OnComplete(callback).SetUnscaled(unscaled);
        return call;
    }

    /// <summary>Kills the tweens of a target, completing them first if asked; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Kill(target.InstanceId, complete);
    }

    /// <summary>Kills the tweens of the target with this instance id.</summary>
    public static int Kill(int targetId, bool complete = false) =>
        ForEach(t => t.Target is not null && t.Target.InstanceId == targetId, t => t.Kill(complete));

    public static int KillById(object id, bool complete = false) => ForEach(t => Equals(t.Id, id), t => t.Kill(complete));

    public static int KillAll(bool complete = false) => ForEach(_ => true, t => t.Kill(complete));

    public static int Complete(EngineObject target) => ForEachOf(target, t => t.Complete());

    public static int Pause(EngineObject target) => ForEachOf(target, t => t.Pause());

    public static int Play(EngineObject target) => ForEachOf(target, t => t.Play());

    public static int Restart(EngineObject target) => ForEachOf(target, t => t.Restart());

    public static int Rewind(EngineObject target) => ForEachOf(target, t => t.Rewind());

    public static int PauseAll() => ForEach(_ => true, t => t.Pause());

    public static int PlayAll() => ForEach(_ => true, t => t.Play());

    /// <summary>Whether a live tween has this target; paused ones count only when asked.</summary>
    public static bool IsTweening(EngineObject target, bool includePaused = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in TweenEngine.Current.Tweens)
        {
            if (!t.IsReleased && t.Target == target && (includePaused || t.IsPlaying))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The live tweens of a target.</summary>
    public static List<TweenBase> Of(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var found = new List<TweenBase>();
        foreach (var t in TweenEngine.Current.Tweens)
        {
            if (!t.IsReleased && t.Target == target)
            {
                found.Add(t);
            }
        }

        return found;
    }

    internal static Tweener Make(ValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var engine = TweenEngine.Current;
        var tween = new Tweener(engine, kind, getter, setter, end, duration);
        engine.Add(tween);
        return tween;
    }

    private static Tweener WithOffsets(ValueKind kind, Delegate getter, Delegate setter, float duration, Vector3[] offsets)
    {
        var tween = Make(kind, getter, setter, Vector4.Zero, duration);
        tween.SetOffsets(offsets);
        tween.SetEase(Ease.Linear);
        return tween;
    }

    private static int ForEachOf(EngineObject target, Action<TweenBase> action)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEach(t => t.Target == target, action);
    }

    private static int ForEach(Func<TweenBase, bool> match, Action<TweenBase> action)
    {
        // By index: callbacks run by the action may add tweens, which are left alone.
        var engine = TweenEngine.Current;
        var n = engine.Tweens.Length;
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var t = engine.Tweens[i];
            if (!t.IsReleased && match(t))
            {
                action(t);
                count++;
            }
        }

        return count;
    }
}
