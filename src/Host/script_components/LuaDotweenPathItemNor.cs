using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;
using Engine.Tween;
using Engine.UI;
using Host.Resources;

namespace Host.ScriptComponents;

/// <summary>
/// Flies its own object from one scene point to another each time it becomes active, bent in x and
/// y by one pair of curves picked at random; at the end it calls the script's function and the
/// completion given, or the content's event. It can hand itself back to the object pool.
/// </summary>
public sealed class LuaDotweenPathItemNor : Component
{
    public const string MissingStart = "<color=#ee0000>开始位置为空！</color>";
    public const string MissingEnd = "<color=#ee0000>结束位置为空！</color>";
    public const string TargetGone = "<color=#ee0000>来自 LuaDotweenPathItemNor 当DoTween作用的目标对象为空空</color>";

    public Transform? starPoint;
    public Transform? endPoint;
    public bool isLookAtEnd = true;
    public float speed = 15f;
    public PathKind pathMode = PathKind.CatmullRom;
    public Ease easeType = Ease.Linear;
    public int resolutions = 10;
    public Curve[] acX = [];
    public Curve[] acY = [];
    public UIEvent? endFun;

    private readonly PathFlight _flight = new();

    /// <summary>The object that flies: always this component's own.</summary>
    public SceneObject? moveObj => _flight.Moving;

    public void DelayPlay(Action? action)
    {
        if (starPoint is null)
        {
            Log.Error(MissingStart);
        }

        if (endPoint is null)
        {
            Log.Error(MissingEnd);
        }

        if (starPoint is null || endPoint is null)
        {
            return;
        }

        Transform.LocalRotation = Quaternion.Identity;
        Play(starPoint.Position, endPoint.Position, action);
    }

    public Tweener Play(Vector3 start, Vector3 end, Action? action) =>
        _flight.Play(this, start, end, isLookAtEnd, acX, acY, speed, pathMode, resolutions, easeType, TargetGone, () =>
        {
            if (action is not null)
            {
                action();
            }
            else
            {
                endFun?.Invoke();
            }
        });

    public void AddEvent(Action fun) => _flight.ScriptAction = fun;

    public void RemoveEvent() => _flight.ScriptAction = null;

    public void CallEvent() => _flight.ScriptAction?.Invoke();

    public void Clear()
    {
        endFun = null;
        _flight.ScriptAction = null;
        starPoint = null;
        endPoint = null;
    }

    /// <summary>Forgets everything set and goes back to the object pool.</summary>
    public void OnEndDestroy()
    {
        Clear();
        ObjectPool.Recycle(SceneObject);
    }

    protected override void OnCreate()
    {
        _flight.Moving = SceneObject;
        if (starPoint is not null)
        {
            Transform.Position = starPoint.Position;
        }
    }

    protected override void OnEnable() => DelayPlay(null);
}
