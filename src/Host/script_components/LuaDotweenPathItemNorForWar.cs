using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Tween;
using Host.Resources;

namespace Host.ScriptComponents;

/// <summary>
/// The battle variant: flies its own object between positions the script set beforehand, each time
/// it becomes active, and calls the script's function at the end.
/// </summary>
public sealed class LuaDotweenPathItemNorForWar : Component
{
    public bool isLookAtEnd = true;
    public float speed = 15f;
    public PathKind pathMode = PathKind.CatmullRom;
    public Ease easeType = Ease.Linear;
    public int resolutions = 10;
    public Curve[] acX = [];
    public Curve[] acY = [];

    private readonly PathFlight _flight = new();
    private Vector3 _startPos;
    private Vector3 _endPos;

    public SceneObject? moveObj => _flight.Moving;

    public void SetPosition(Vector3 start, Vector3 end)
    {
        _startPos = start;
        _endPos = end;
    }

    /// <summary>Nothing flies while either position is still (0, 0, 0): they have not been set.</summary>
    public Tweener? Play(Vector3 start, Vector3 end)
    {
        if (IsUnset(start) || IsUnset(end))
        {
            return null;
        }

        return _flight.Play(this, start, end, isLookAtEnd, acX, acY, speed, pathMode, resolutions, easeType, LuaDotweenPathItemNor.TargetGone, after: null);
    }

    public void AddEvent(Action fun) => _flight.ScriptAction = fun;

    public void RemoveEvent() => _flight.ScriptAction = null;

    public void CallEvent() => _flight.ScriptAction?.Invoke();

    public void Clear() => _flight.ScriptAction = null;

    public void OnEndDestroy()
    {
        Clear();
        ObjectPool.Recycle(SceneObject);
    }

    protected override void OnCreate() => _flight.Moving = SceneObject;

    protected override void OnEnable() => Play(_startPos, _endPos);

    private static bool IsUnset(Vector3 v) => v.LengthSquared() < 1e-10f;
}
