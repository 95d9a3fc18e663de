/*
 * Starts tweens on transforms, cameras and UI components through static calls that keep no state
 * between them. Transform and rect motions go to TransformTweens, while single component values
 * such as a fill amount or alpha go to Tweens.To with a getter and a setter, and then through On,
 * which sets the target. The completion action is attached last, and most operations return the
 * tween so that the caller can hand it to DoKill. Nothing here stops an earlier tween on the same
 * object, so a caller that restarts a motion has to kill the old one itself.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;

namespace Host.ScriptComponents;

/// <summary>
/// The scripts' tweens: each operation starts a tween from the target's current value with the
/// default ease, and calls the optional action when it completes. The handle it returns can only
/// be given back to <see cref="DoKill"/>.
/// </summary>
public static class DoTweenProxy
{
    /// <summary>
    /// Local position written to the camera after every completed shake, wherever the camera stood
    /// when the shake began.
    /// </summary>
    private static readonly Vector3 CameraRestPosition = new(0, 0, -10);

    public static TweenBase TweenToPos(Transform obj, Vector3 pos, float time, Action? action = null) =>
        TransformTweens.Move(obj, pos, time).OnComplete(action);

    public static TweenBase TweenToLocalPos(Transform obj, Vector3 pos, float time, Action? action = null) =>
        TransformTweens.LocalMove(obj, pos, time).OnComplete(action);

    /// <summary>The script function arrives through the binding's adapter; nil means no action.</summary>
    public static TweenBase TweenToLocalPosLua(Transform obj, Vector3 pos, float time, Action? action) =>
        TransformTweens.LocalMove(obj, pos, time).OnComplete(action);

    public static TweenBase DoSliderTween(Slider slider, float endValue, float time, Action? action = null) =>
        On(slider, Tweens.To(() => slider.Value, v => slider.Value = v, endValue, time), action);

    public static TweenBase DoImageFillValue(Image image, float endValue, float time, Action? action = null) =>
        On(image, Tweens.To(() => image.FillAmount, v => image.FillAmount = v, endValue, time), action);

    /// <summary>Shakes the main camera, then leaves it at its resting local position.</summary>
    public static TweenBase? DoCameraShake(float duration, float strength, Action? action = null)
    {
        // Without a main camera no tween starts, null is returned and the action is not called;
        // DoKill accepts that null.
        var camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        var transform = camera.Transform;
        return TransformTweens.ShakePosition(transform, duration, new Vector3(strength), vibrato: 10, randomness: 90f, fadeOut: true)
            .OnComplete(() =>
            {
                // The action runs before the reset, so a local camera position set inside it is
                // overwritten by the next line. A shake stopped through DoKill skips both steps
                // and leaves the camera where it was.
                action?.Invoke();
                transform.LocalPosition = CameraRestPosition;
            });
    }

    /// <summary>
    /// Works on the world rotation and takes the shorter way round: from 350 to 10 degrees it turns
    /// 20, not 340.
    /// </summary>
    public static TweenBase DoRotate(SceneObject obj, Vector3 endValue, float duration, Action? action = null) =>
        TransformTweens.Rotate(obj.Transform, endValue, duration, RotationMode.Shortest).OnComplete(action);

    /// <summary>
    /// FullAngle keeps whole turns, so going from 0 to 720 degrees spins twice, which the shortest
    /// way would drop.
    /// </summary>
    public static TweenBase DoLocalRotate(SceneObject obj, Vector3 endValue, float duration, Action? action = null) =>
        TransformTweens.LocalRotate(obj.Transform, endValue, duration, RotationMode.FullAngle).OnComplete(action);

    /// <summary>
    /// From() swaps the ends: endValue is where the turn begins, and the rotation held at the call
    /// is where it finishes.
    /// </summary>
    public static TweenBase DoLocalRotateFrom(SceneObject obj, Vector3 endValue, float duration, Action? action = null) =>
        TransformTweens.LocalRotate(obj.Transform, endValue, duration, RotationMode.Shortest).From().OnComplete(action);

    public static TweenBase DoLocalScale(SceneObject obj, Vector3 endValue, float duration, Action? action = null) =>
        TransformTweens.Scale(obj.Transform, endValue, duration).OnComplete(action);

    public static TweenBase DoCanvasGroupAlpha(CanvasGroup cg, float endValue, float duration, Action? action = null) =>
        On(cg, Tweens.To(() => cg.Alpha, v => cg.Alpha = v, endValue, duration), action);

    public static TweenBase DOAnchorPos(RectTransform rtf, float endValueX, float endValueY, float duration, Action? action = null) =>
        TransformTweens.AnchoredMove(rtf, new Vector2(endValueX, endValueY), duration).OnComplete(action);

    public static TweenBase DOAnchorPosFrom(RectTransform rtf, Vector2 endValue, float duration, Action? action = null) =>
        TransformTweens.AnchoredMove(rtf, endValue, duration).From().OnComplete(action);

    /// <summary>As <see cref="DOAnchorPos"/> with the ease of the given number (1 is linear).</summary>
    public static TweenBase DOAnchorPosWithEase(RectTransform rtf, float endValueX, float endValueY, float duration, int easeEnum, Action? action = null) =>
        TransformTweens.AnchoredMove(rtf, new Vector2(endValueX, endValueY), duration).SetEase((Ease)easeEnum).OnComplete(action);

    public static TweenBase DOAnchorPosWithCurve(RectTransform rtf, float endValueX, float endValueY, float duration, Curve? aniCurve, Action? action = null)
    {
        var tween = TransformTweens.AnchoredMove(rtf, new Vector2(endValueX, endValueY), duration);
        // The curve's Evaluate serves as the ease function, mapping the tween's progress to the
        // share of the way covered. With no curve the default ease stays.
        if (aniCurve is not null)
        {
            tween.SetEase(aniCurve.Evaluate);
        }

        return tween.OnComplete(action);
    }

    public static TweenBase DOVerticalNormalizedPos(ScrollView tr, float endValue, float duration, Action? action = null) =>
        On(tr, Tweens.To(() => tr.VerticalNormalizedPosition, v => tr.VerticalNormalizedPosition = v, endValue, duration), action);

    public static TweenBase TweenToColor(Image obj, Color32 color, float time, Action? action = null) =>
        On(obj, Tweens.To(() => obj.Color, c => obj.Color = c, color, time), action);

    public static TweenBase TweenSizeDelta(RectTransform obj, Vector2 vec2, float duration, Action? action = null) =>
        TransformTweens.Size(obj, vec2, duration).OnComplete(action);

    /// <summary>Moves (in world space), scales and tints the subtree's images together; the action follows the scale.</summary>
    public static void TweenToLocalPosAndScale(SceneObject obj, Vector3 position, Vector3 scale, Color32 color, float time, Action? action = null)
    {
        // No handle is returned for these tweens, so the caller cannot stop them through DoKill.
        // All run for the same time, but only the scale tween carries the action.
        TransformTweens.Move(obj.Transform, position, time);
        TransformTweens.Scale(obj.Transform, scale, time).OnComplete(action);
        foreach (var image in obj.GetComponentsInChildren<Image>(includeInactive: true))
        {
            var target = image;
            On(target, Tweens.To(() => target.Color, c => target.Color = c, color, time), null);
        }
    }

    /// <summary>An endless linear turn around z, once every <paramref name="speed"/> seconds.</summary>
    public static TweenBase TweenEarthAround(SceneObject obj, float speed)
    {
        // The end angle lies one full turn past the current one, for example 30 to 390 degrees.
        // This needs FullAngle, since the shortest way between those two is no turn at all.
        var turn = obj.Transform.LocalEulerAngles + new Vector3(0, 0, 360f);
        // A speed of 4 gives 90 degrees a second, so larger values turn slower. Each restart jumps
        // back by exactly 360 degrees, which looks seamless, and -1 repeats until the tween is
        // killed.
        return TransformTweens.LocalRotate(obj.Transform, turn, speed, RotationMode.FullAngle)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Stops the tween where it is; its completion action does not run.</summary>
    public static void DoKill(TweenBase? t) => t?.Kill(complete: false);

    /// <summary>
    /// Tweens.To receives only delegates and cannot tell which object they change, so the component
    /// is recorded as the target here. A null action is allowed, as the image tints use it.
    /// </summary>
    private static TweenBase On(Component target, Tweener tween, Action? action)
    {
        tween.Target = target;
        return tween.OnComplete(action);
    }
}
