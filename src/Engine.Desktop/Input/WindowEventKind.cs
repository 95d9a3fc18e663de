/*
 * Tells five kinds of window input event apart in one byte.
 */
namespace Engine.Desktop.Input;

internal enum WindowEventKind : byte
{
    CursorMoved,
    MouseButton,
    Key,
    Character,
    Scrolled,
}
