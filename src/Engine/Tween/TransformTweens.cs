/*
 * Builds tweens that drive a transform's position, rotation, scale or rect values. Each factory
 * passes getter and setter lambdas over the transform to Tweens, and Targeted ties the result to
 * that transform; the path factories go through Along, which also wires up orientation. The start
 * value is normally read when the tween begins, after its delay, so changes made to the transform
 * before then count.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tween;

/// <summary>
/// Tweens of transforms and rect transforms. Each one has the transform as its target, so it
/// stops when the object is destroyed and is found by <see cref="Tweens.Kill(EngineObject, bool)"/>.
/// Shakes and punches work on local values, so a moving parent does not fight them.
/// </summary>
public static class TransformTweens
{
    public static Tweener Move(Transform t, Vector3 to, float duration) =>
        Targeted(t, Tweens.To(() => t.Position, v => t.Position = v, to, duration));

    public static Tweener LocalMove(Transform t, Vector3 to, float duration) =>
        Targeted(t, Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration));

    /// <summary>
    /// Narrow it with SetAxes to drive one component: the other is read back before each write, so
    /// another tween may move it meanwhile.
    /// </summary>
    public static Tweener AnchoredMove(RectTransform t, Vector2 to, float duration) =>
        Targeted(t, Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration));

    public static Tweener AnchoredMove3D(RectTransform t, Vector3 to, float duration) =>
        Targeted(t, Tweens.To(() => t.AnchoredPosition3D, v => t.AnchoredPosition3D = v, to, duration));

    /// <summary>Rotates in world space to Euler angles in degrees.</summary>
    public static Tweener Rotate(Transform t, Vector3 euler, float duration, RotationMode mode = RotationMode.Shortest) =>
        Targeted(t, Tweens.ToRotation(() => t.Rotation, q => t.Rotation = q, euler, duration, mode));

    /// <summary>Rotates relative to the parent to Euler angles in degrees.</summary>
    public static Tweener LocalRotate(Transform t, Vector3 euler, float duration, RotationMode mode = RotationMode.Shortest) =>
        Targeted(t, Tweens.ToRotation(() => t.LocalRotation, q => t.LocalRotation = q, euler, duration, mode));

    /// <summary>
    /// With SetRelative the amount is added, not multiplied: from a scale of 2, a goal of 0.5 ends
    /// at 2.5.
    /// </summary>
    public static Tweener Scale(Transform t, Vector3 to, float duration) =>
        Targeted(t, Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration));

    public static Tweener Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Tweens the size delta of a rect transform.</summary>
    public static Tweener Size(RectTransform t, Vector2 to, float duration) =>
        Targeted(t, Tweens.To(() => t.SizeDelta, v => t.SizeDelta = v, to, duration));

    /// <summary>Moves in world space along a path from the current position through the waypoints.</summary>
    public static Tweener Path(
        Transform t,
        ReadOnlySpan<Vector3> waypoints,
        float duration,
        PathKind kind = PathKind.Linear,
        int resolution = 10,
        bool closed = false,
        PathOrientation orientation = PathOrientation.None) =>
        Along(t, () => t.Position, v => t.Position = v, q => t.Rotation = q, waypoints, duration, kind, resolution, closed, orientation);

    /// <summary>Moves relative to the parent along a path from the current local position through the waypoints.</summary>
    public static Tweener LocalPath(
        Transform t,
        ReadOnlySpan<Vector3> waypoints,
        float duration,
        PathKind kind = PathKind.Linear,
        int resolution = 10,
        bool closed = false,
        PathOrientation orientation = PathOrientation.None) =>
        Along(t, () => t.LocalPosition, v => t.LocalPosition = v, q => t.LocalRotation = q, waypoints, duration, kind, resolution, closed, orientation);

    /// <summary>
    /// Offsets are added to the local position read at the start, so other movement meanwhile is
    /// overwritten, and a second shake begun midway takes the displaced position as its centre.
    /// </summary>
    public static Tweener ShakePosition(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Targeted(t, Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// The offset multiplies the start rotation from the right, so it turns the object about its
    /// own axes, not its parent's.
    /// </summary>
    public static Tweener ShakeRotation(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Targeted(t, Tweens.ShakeRotation(() => t.LocalRotation, q => t.LocalRotation = q, duration, strength, vibrato, randomness, fadeOut));

    public static Tweener ShakeScale(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Targeted(t, Tweens.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// The punch is in the parent's axes, as it adds to the local position. SetSpeedBased does not
    /// suit shakes or punches: their change measures 0, which makes the duration 0.
    /// </summary>
    public static Tweener PunchPosition(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Targeted(t, Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, duration, punch, vibrato, elasticity));

    public static Tweener PunchRotation(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Targeted(t, Tweens.PunchRotation(() => t.LocalRotation, q => t.LocalRotation = q, duration, punch, vibrato, elasticity));

    public static Tweener PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Targeted(t, Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, duration, punch, vibrato, elasticity));

    /// <summary>
    /// The tween is an argument, so it exists before the null check, and its lambdas capture a null
    /// transform unnoticed. Killing it keeps a later update from calling the getter on null.
    /// </summary>
    private static Tweener Targeted(Transform t, Tweener tween)
    {
        if (t is null)
        {
            tween.Kill();
            throw new ArgumentNullException(nameof(t));
        }

        // The target is checked before each advance; a tween without one counts as alive and would
        // go on writing to a destroyed transform.
        tween.SetTarget(t);
        return tween;
    }

    /// <summary>
    /// Getter, setter and rotate must share one space, world or local, because the rotation is
    /// worked out from the path's own points. The start position goes before the waypoints unless
    /// the first is already there, so three waypoints normally give four points.
    /// </summary>
    private static Tweener Along(
        Transform t,
        Func<Vector3> getter,
        Action<Vector3> setter,
        Action<Quaternion> rotate,
        ReadOnlySpan<Vector3> waypoints,
        float duration,
        PathKind kind,
        int resolution,
        bool closed,
        PathOrientation orientation)
    {
        var tween = Targeted(t, Tweens.ToPath(getter, setter, waypoints, duration, kind, resolution, closed));
        if (orientation != PathOrientation.None)
        {
            // Planar turns about Z so that +X follows the path: direction (0, 1) gives 90 degrees.
            // Otherwise +Z looks along it.
            tween.SetOrientation(orientation, rotate);
        }

        return tween;
    }
}
