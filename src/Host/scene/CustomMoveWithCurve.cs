using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// Moves its rect's anchored position to a target over a duration, straight or eased by
/// <see cref="aniCurve"/> (0..1 over 0..1), and calls the end action once when it arrives or is
/// stopped. A new move first finishes the running one.
/// </summary>
public sealed class CustomMoveWithCurve : Component, IRequiresRectTransform
{
    public Curve? aniCurve;
    public Action? moveEndFun;
    public float duration;

    /// <summary>The whole way of the move (target minus start).</summary>
    public Vector2 speed;

    public float timeDelta;
    public Vector2 fromPos;
    public Vector2 toPos;
    public bool isMoving;
    public bool isUseCurve;
    public RectTransform? rt;

    public void MoveTo(Vector2 to, float time, bool useCurve, Action? endFun)
    {
        if (isMoving)
        {
            StopMove();
        }

        toPos = to;
        if (time <= 0f)
        {
            StopMove();
            return;
        }

        var rect = Rect;
        fromPos = rect.AnchoredPosition;
        speed = to - fromPos;
        duration = time;
        timeDelta = 0f;
        moveEndFun = endFun;
        isUseCurve = useCurve;
        isMoving = true;
    }

    /// <summary>Puts the rect at the target and calls the end action once.</summary>
    public void StopMove()
    {
        Rect.AnchoredPosition = toPos;
        isMoving = false;
        var end = moveEndFun;
        moveEndFun = null;
        end?.Invoke();
    }

    protected override void OnCreate() => rt = SceneObject.RectTransform;

    protected override void OnUpdate()
    {
        if (!isMoving)
        {
            return;
        }

        if (timeDelta > duration)
        {
            StopMove();
            return;
        }

        var t = timeDelta / duration;
        var f = isUseCurve && aniCurve is not null ? aniCurve.Evaluate(t) : t;
        Rect.AnchoredPosition = fromPos + (speed * f);
        timeDelta += Time.DeltaTime;
    }

    private RectTransform Rect => rt ??= SceneObject.EnsureRectTransform();
}
