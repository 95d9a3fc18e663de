using System.Numerics;
using Engine.Desktop.Windowing;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>
/// Mouse, wheel, keyboard and typed text from the window. The mouse position arrives in the
/// frame's pixels (through the letter-box), origin bottom-left.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly PinchGesture _pinch = new();

    /// <summary>Where the frame sits in the window; the platform updates it every frame.</summary>
    public LetterBox LetterBox { get; set; }

    public void Poll(RawInput input)
    {
        // The window reports the mouse in screen units; on a dense screen the framebuffer has more pixels.
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var scale = new Vector2(screen.X > 0 ? LetterBox.WindowWidth / screen.X : 1f, screen.Y > 0 ? LetterBox.WindowHeight / screen.Y : 1f);
        var pointer = LetterBox.WindowToFrame(Raylib.GetMousePosition() * scale);
        input.PointerPosition = pointer;
        input.PointerPresent = Raylib.IsCursorOnScreen();
        input.MouseButtons = (Raylib.IsMouseButtonDown(MouseButton.Left) ? 1 : 0)
            | (Raylib.IsMouseButtonDown(MouseButton.Right) ? 2 : 0)
            | (Raylib.IsMouseButtonDown(MouseButton.Middle) ? 4 : 0);

        input.HeldKeys.Clear();
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var keys = KeyMap.All;
        for (var i = 0; i < keys.Count; i++)
        {
            if (Raylib.IsKeyDown(keys[i].Key))
            {
                input.HeldKeys.Add(keys[i].Code);
            }
        }

        input.TypedText.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.TypedText.Append(char.ConvertFromUtf32(c));
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        input.Touches.Clear();
        _pinch.Update(ctrl, wheel.Y, pointer, input.Touches);
        input.ScrollDelta = _pinch.IsActive || ctrl ? Vector2.Zero : wheel;
    }
}
