using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Tween;
using Host.Audio;
using Host.Timing;

namespace Host.ScriptComponents;

/// <summary>
/// Flies an object from a start to an end the script gives, bent up and down by one of
/// <see cref="animationCurves"/> picked at random; it can wait first, sound on leaving and face
/// its flight.
/// </summary>
public sealed class LuaDotweenPathItem : Component
{
    public SceneObject? moveObj;
    public float speed = 15f;
    public PathKind pathMode = PathKind.CatmullRom;
    public Ease easeType = Ease.Linear;
    public int resolutions = 10;
    public int delayTime;
    public float flyTime;
    public bool isRotate = true;
    public Vector3[] paths = [];
    public string soundName = string.Empty;
    public Curve[] animationCurves = [];

    /// <summary>Resets the own rotation, then flies at once or after <see cref="delayTime"/> milliseconds.</summary>
    public void DelayPlay(Vector3 start, Vector3 end, Action? action)
    {
        Transform.LocalRotation = Quaternion.Identity;
        if (delayTime <= 0)
        {
            Play(start, end, action);
            return;
        }

        TimerManager.Instance?.AddTimeTask(() => Play(start, end, action), delayTime);
    }

    public Tweener Play(Vector3 start, Vector3 end, Action? action)
    {
        if (!string.IsNullOrEmpty(soundName))
        {
            AudioManager.instance?.SoundEffectPlay(soundName, true, AudioPreferences.SoundVolume(1f));
        }

        if (isRotate)
        {
            BentPath.Face(Transform, start, end);
        }

        paths = BentPath.Build(start, end, null, animationCurves, bendX: false);
        var moving = (moveObj ??= SceneObject).Transform;
        var seconds = flyTime > 0f ? flyTime : 10f / speed;
        var tween = BentPath.Fly(moving, paths, seconds, pathMode, resolutions, easeType);
        if (action is not null)
        {
            tween.Completed = action;
        }

        return tween;
    }

    protected override void OnCreate() => moveObj ??= SceneObject;
}
