using System.Numerics;
using System.Text;
using Engine.Desktop.Windowing;
using Engine.Input;
using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>
/// Mouse, wheel, keyboard and typed text from the window, as events in the order they arrived
/// (<see cref="WindowEventHook"/>), each pointer event at its own position in the frame's pixels
/// (through the letter-box), origin bottom-left. Ctrl+wheel is a two-finger pinch instead of a
/// scroll. Where the window library's callbacks cannot be reached, the window's state is sampled
/// once a frame instead, and presses between two frames may be lost.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private readonly PinchGesture _pinch = new();
    private readonly WindowEventHook? _hook;
    private Vector2 _sampledMouse = new(float.NaN);
    private Vector2 _scale = Vector2.One;
    private bool _leftControl;
    private bool _rightControl;
    private float _pinchWheel;

    public RaylibInputSource()
        : this(captureEvents: true)
    {
    }

    internal RaylibInputSource(bool captureEvents)
    {
        if (!captureEvents)
        {
            return;
        }

        _hook = WindowEventHook.TryInstall(out var reason);
        if (_hook is null)
        {
            Log.Warning($"Input is sampled once a frame, so presses between two frames may be lost: {reason}.");
        }
    }

    /// <summary>Where the frame sits in the window; the platform updates it every frame.</summary>
    public LetterBox LetterBox { get; set; }

    /// <summary>Whether events are taken as they arrive rather than sampled once a frame.</summary>
    public bool CapturesEvents => _hook is not null;

    private bool Control => _leftControl || _rightControl;

    public void Poll(RawInput input)
    {
        // The window reports the mouse in screen units; on a dense screen the framebuffer has more pixels.
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _scale = new Vector2(screen.X > 0 ? LetterBox.WindowWidth / screen.X : 1f, screen.Y > 0 ? LetterBox.WindowHeight / screen.Y : 1f);
        _pinchWheel = 0f;
        if (_hook is not null)
        {
            ReadEvents(_hook, input);
        }
        else
        {
            Sample(input);
        }

        _pinch.Update(Control, _pinchWheel, ToFrame(Raylib.GetMousePosition()), input.Touches);
    }

    /// <summary>Drops the events that arrived since the last poll.</summary>
    public void DiscardEvents() => _hook?.Clear();

    public void Dispose() => _hook?.Dispose();

    private void ReadEvents(WindowEventHook hook, RawInput input)
    {
        var events = hook.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var position = ToFrame(new Vector2((float)e.X, (float)e.Y));
            switch (e.Kind)
            {
                case WindowEventKind.CursorMoved:
                    Add(input, InputEvent.PointerMove(position));
                    break;
                case WindowEventKind.MouseButton when e.Code is >= 0 and < 3:
                    Add(input, e.Action == WindowEvent.Release ? InputEvent.PointerUp(position, e.Code) : InputEvent.PointerDown(position, e.Code));
                    break;
                case WindowEventKind.Key when KeyMap.ToKeyCode((KeyboardKey)e.Code) is var key and not KeyCode.None:
                    Add(input, e.Action switch
                    {
                        WindowEvent.Release => InputEvent.KeyUp(key),
                        WindowEvent.Repeat => InputEvent.KeyRepeat(key),
                        _ => InputEvent.KeyDown(key),
                    });
                    break;
                case WindowEventKind.Character when Rune.IsValid(e.Code):
                    Add(input, InputEvent.Typed(new Rune(e.Code)));
                    break;
                case WindowEventKind.Scrolled:
                    Add(input, InputEvent.Scroll(new Vector2((float)e.X, (float)e.Y)));
                    break;
            }
        }

        hook.Clear();
    }

    /// <summary>The window's state once a frame, as events: what raylib alone can tell.</summary>
    private void Sample(RawInput input)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _sampledMouse)
        {
            _sampledMouse = mouse;
            Add(input, InputEvent.PointerMove(ToFrame(mouse)));
        }

        var pointer = ToFrame(mouse);
        for (var button = 0; button < 3; button++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)button))
            {
                Add(input, InputEvent.PointerDown(pointer, button));
            }

            if (Raylib.IsMouseButtonReleased((MouseButton)button))
            {
                Add(input, InputEvent.PointerUp(pointer, button));
            }
        }

        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var keys = KeyMap.All;
        for (var i = 0; i < keys.Count; i++)
        {
            var (key, code) = keys[i];
            if (Raylib.IsKeyPressed(key))
            {
                Add(input, InputEvent.KeyDown(code));
            }
            else if (Raylib.IsKeyPressedRepeat(key))
            {
                Add(input, InputEvent.KeyRepeat(code));
            }

            if (Raylib.IsKeyReleased(key))
            {
                Add(input, InputEvent.KeyUp(code));
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                Add(input, InputEvent.Typed(new Rune(c)));
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            Add(input, InputEvent.Scroll(wheel));
        }
    }

    /// <summary>Adds an event; with Ctrl held the wheel feeds the pinch instead.</summary>
    private void Add(RawInput input, in InputEvent e)
    {
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
        {
            var down = e.Kind == InputEventKind.KeyDown;
            _leftControl = e.Key == KeyCode.LeftControl ? down : _leftControl;
            _rightControl = e.Key == KeyCode.RightControl ? down : _rightControl;
        }

        if (e.Kind == InputEventKind.Wheel && Control)
        {
            _pinchWheel += e.Wheel.Y;
            return;
        }

        input.Events.Add(e);
    }

    private Vector2 ToFrame(Vector2 windowPoint) => LetterBox.WindowToFrame(windowPoint * _scale);
}
