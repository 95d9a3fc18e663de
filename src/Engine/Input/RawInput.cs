using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What an input source reports each frame: every event since the last frame in arrival order,
/// the device's own touches and its motion. <see cref="InputState"/> derives the rest.
/// </summary>
public sealed class RawInput
{
    /// <summary>Cleared before each poll; the source appends pointer, key, text and wheel events in order.</summary>
    public InputEventQueue Events { get; } = new();

    /// <summary>Touches of real or simulated fingers, excluding the mouse's primary touch; cleared before each poll.</summary>
    public List<Touch> Touches { get; } = [];

    public Vector3 UserAcceleration { get; set; }
}
