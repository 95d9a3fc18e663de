using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// One thing the player did, in the order it happened. <see cref="Position"/> is where the pointer
/// was at that moment (frame pixels, origin bottom-left) and <see cref="Modifiers"/> the modifier
/// keys held then; sources set the position of pointer events only and the input state fills in
/// the rest. The other members belong to one kind each.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position,
    int Button = 0,
    KeyCode Key = KeyCode.None,
    Rune Character = default,
    Vector2 Wheel = default,
    InputModifiers Modifiers = InputModifiers.None)
{
    /// <summary>Mouse button: 0 left, 1 right, 2 middle.</summary>
    public static InputEvent PointerDown(Vector2 position, int button = 0) => new(InputEventKind.PointerDown, position, button);

    public static InputEvent PointerUp(Vector2 position, int button = 0) => new(InputEventKind.PointerUp, position, button);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent KeyDown(KeyCode key) => new(InputEventKind.KeyDown, default, Key: key);

    public static InputEvent KeyRepeat(KeyCode key) => new(InputEventKind.KeyRepeat, default, Key: key);

    public static InputEvent KeyUp(KeyCode key) => new(InputEventKind.KeyUp, default, Key: key);

    public static InputEvent Typed(Rune character) => new(InputEventKind.Character, default, Character: character);

    public static InputEvent Scroll(Vector2 delta) => new(InputEventKind.Wheel, default, Wheel: delta);
}
