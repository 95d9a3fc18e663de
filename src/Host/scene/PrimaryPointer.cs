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
}
