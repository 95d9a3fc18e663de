using System.Numerics;
using Engine.Animation;
using Engine.UI;

namespace Host.Scene;

/// <summary>What the maze scripts ask of the host: UI hit tests at a screen point, animation speed, clamped blends.</summary>
public static class Maze3dUtil
{
    [ThreadStatic]
    private static List<RaycastResult>? _hits;

    private static List<RaycastResult> Hits => _hits ??= [];

    /// <summary>Whether any UI element of any canvas is at the screen point (pixels, origin bottom-left).</summary>
    public static bool IsPointerOverUIObject(Vector2 screenPosition)
    {
        RequireEventSystem().RaycastAll(screenPosition, Hits);
        var hit = Hits.Count > 0;
        Hits.Clear();
        return hit;
    }

    /// <summary>Whether the pointer with this finger id (0 is the mouse while no finger touches) is over a UI element.</summary>
    public static bool IsPointerOverUIObject(int fingerId) => RequireEventSystem().IsPointerOverUI(fingerId);

    /// <summary>Whether the canvas's own raycaster hits anything at the screen point.</summary>
    public static bool IsPointerOverUIObject(Canvas canvas, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var raycaster = canvas.GetComponent<GraphicRaycaster>()
            ?? throw new InvalidOperationException($"The canvas '{canvas.Name}' has no graphic raycaster.");
        Hits.Clear();
        raycaster.Raycast(screenPosition, Hits);
        var hit = Hits.Count > 0;
        Hits.Clear();
        return hit;
    }

    /// <summary>Plays every clip of the animation at this speed; nothing without an animation.</summary>
    public static void SetAnimationSpeed(ClipAnimation? animation, float speed)
    {
        if (animation is not null)
        {
            animation.Speed = speed;
        }
    }

    public static float MathLerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static Quaternion QuaternionSlerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, Math.Clamp(t, 0f, 1f));

    private static EventSystem RequireEventSystem() =>
        EventSystem.Current ?? throw new InvalidOperationException("There is no event system to test UI hits with.");
}
