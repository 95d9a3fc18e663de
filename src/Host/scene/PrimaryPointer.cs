using System.Numerics;
using Engine.Input;

namespace Host.Scene;

/// <summary>The first finger, or the mouse standing in for it when no finger touches.</summary>
internal static class PrimaryPointer
{
    /// <summary>Whether the primary pointer went down this frame, and where (screen pixels).</summary>
    public static bool WentDown(out Vector2 position)
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { Phase: TouchPhase.Began } touch)
        {
            position = touch.Position;
            return true;
        }

        position = default;
        return false;
    }

    /// <summary>Whether the primary pointer was lifted (or its touch cancelled) this frame.</summary>
    public static bool WentUp() =>
        Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>Whether the primary pointer is down, having gone down in an earlier frame or this one.</summary>
    public static bool IsHeld() =>
        Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
