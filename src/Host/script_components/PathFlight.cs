using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;
using Engine.Tween;

namespace Host.ScriptComponents;

/// <summary>
/// One flight at a time of the two script-driven variants: a new one kills the old without its
/// callbacks, and at the end the script's function runs first, unless the flying object is gone.
/// </summary>
internal sealed class PathFlight
{
    private Tweener? _tween;

    public SceneObject? Moving { get; set; }

    /// <summary>The script's function, called at the end of every flight.</summary>
    public Action? ScriptAction { get; set; }

    public Vector3[] Points { get; private set; } = [];

    public Tweener Play(
        Component own,
        Vector3 start,
        Vector3 end,
        bool face,
        Curve[] x,
        Curve[] y,
        float speed,
        PathKind kind,
        int resolution,
        Ease ease,
        string goneMessage,
        Action? after)
    {
        if (face)
        {
            BentPath.Face(own.Transform, start, end);
        }

        Points = BentPath.Build(start, end, x, y, bendX: true);
        _tween?.Kill();
        var moving = Moving ?? own.SceneObject;
        _tween = BentPath.Fly(moving.Transform, Points, 10f / speed, kind, resolution, ease);
        _tween.Completed = () =>
        {
            if (!EngineObject.IsAlive(Moving))
            {
                Log.Error(goneMessage);
                return;
            }

            ScriptAction?.Invoke();
            after?.Invoke();
        };
        return _tween;
    }
}
