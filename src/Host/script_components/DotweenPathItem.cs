/*
 * Copies the positions of the scene points into a plain array when the component is created, then
 * tweens the chosen object along that array on each Play. Points moved later have no effect unless
 * alwaysInitPath is set, which repeats the copy before every run.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace Host.ScriptComponents;

/// <summary>Follows a fixed list of scene points for <see cref="time"/> seconds whenever the content plays it.</summary>
public sealed class DotweenPathItem : Component
{
    public SceneObject? moveObj;
    public Transform[] path = [];
    public float time = 1f;
    public PathKind pathMode = PathKind.CatmullRom;
    public Ease easeType = Ease.Linear;
    public int resolutions = 10;
    public bool alwaysInitPath;
    public Vector3[]? paths;

    public Tweener? Play()
    {
        if (alwaysInitPath)
        {
            CopyPoints();
        }

        var moving = (moveObj ?? SceneObject).Transform;
        // Null from Play is a normal result: an empty path moves nothing, and a single point
        // places the object there at once without a tween.
        if (paths is not { Length: > 0 } points)
        {
            return null;
        }

        if (points.Length == 1)
        {
            moving.Position = points[0];
            return null;
        }

        return BentPath.Fly(moving, points, time, pathMode, resolutions, easeType);
    }

    protected override void OnCreate()
    {
        moveObj ??= SceneObject;
        CopyPoints();
    }

    private void CopyPoints()
    {
        if (paths is null || paths.Length != path.Length)
        {
            paths = new Vector3[path.Length];
        }

        for (var i = 0; i < path.Length; i++)
        {
            paths[i] = path[i].Position;
        }
    }
}
