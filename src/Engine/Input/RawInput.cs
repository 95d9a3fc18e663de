using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What an input source reports each frame: held buttons and keys, the pointer, typed text and
/// touches. <see cref="InputState"/> derives presses and releases by comparing frames.
/// </summary>
public sealed class RawInput
{
    /// <summary>Pointer position in frame pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerPresent { get; set; } = true;

    /// <summary>Held mouse buttons: bit 0 left, 1 right, 2 middle.</summary>
    public int MouseButtons { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>Characters typed since the last frame (text input, with repeats).</summary>
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>Touches of real or simulated fingers, excluding the mouse's primary touch.</summary>
    public List<Touch> Touches { get; } = [];

    public Vector3 UserAcceleration { get; set; }
}
