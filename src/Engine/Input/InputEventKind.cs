namespace Engine.Input;

public enum InputEventKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,

    /// <summary>The device repeating a held key.</summary>
    KeyRepeat,
    KeyUp,

    /// <summary>A character of typed text.</summary>
    Character,
    Wheel,
}
