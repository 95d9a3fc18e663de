using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Input as the game reads it in one frame. The source reports every event since the last frame
/// in order (<see cref="Events"/>, which the UI's event system and input fields consume one by one);
/// the per-frame queries are derived from them so that no press is lost: a key or button pressed
/// and released between two frames reads as down, held and up in one frame. The mouse is the
/// primary touch (finger 0) unless multi-touch input from the device is present; Escape is the back key.
/// </summary>
public sealed class InputState
{
    private const int MouseButtonCount = 3;
    private const int KeyCount = 512;

    private readonly RawInput _raw = new();
    private readonly InputEventQueue _events = new();
    private readonly PressTracker _keys = new(KeyCount);
    private readonly PressTracker _buttons = new(MouseButtonCount);
    private readonly MouseTouch _mouseTouch = new();
    private readonly StringBuilder _typed = new();
    private readonly List<Touch> _touches = [];
    private Vector2 _pointer;
    private Vector2 _previousPointer;

    public IInputSource Source { get; set; } = new SimulatedInput();

    /// <summary>Where the pointer is at the end of the frame's events.</summary>
    public Vector2 MousePosition => _pointer;

    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The characters typed since the last frame, in order.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool MultiTouchEnabled { get; set; } = true;

    public bool GyroEnabled { get; set; }

    public Vector3 UserAcceleration { get; private set; }

    /// <summary>Every event since the last frame, in order, each with the pointer position and modifiers of its moment.</summary>
    public ReadOnlySpan<InputEvent> Events => _events.AsSpan();

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Whether the touches of this frame come from the device's fingers rather than the mouse.</summary>
    public bool HasDeviceTouches => _raw.Touches.Count > 0;

    public bool BackPressed => GetKeyDown(KeyCode.Escape);

    public bool AnyKeyDown => _keys.AnyDown;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetMouseButton(int button) => IsMouseButton(button) && _buttons.Held(button);

    public bool GetMouseButtonDown(int button) => IsMouseButton(button) && _buttons.Down(button);

    public bool GetMouseButtonUp(int button) => IsMouseButton(button) && _buttons.Up(button);

    public bool GetKey(KeyCode key) => IsKey(key) && _keys.Held((int)key);

    public bool GetKeyDown(KeyCode key) => IsKey(key) && _keys.Down((int)key);

    public bool GetKeyUp(KeyCode key) => IsKey(key) && _keys.Up((int)key);

    /// <summary>"Horizontal" and "Vertical" from the arrows and WASD, "Mouse X"/"Mouse Y" in pixels, "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => KeyAxis(KeyCode.RightArrow, KeyCode.D) - KeyAxis(KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => KeyAxis(KeyCode.UpArrow, KeyCode.W) - KeyAxis(KeyCode.DownArrow, KeyCode.S),
        "Mouse X" => MouseDelta.X,
        "Mouse Y" => MouseDelta.Y,
        "Mouse ScrollWheel" => ScrollDelta.Y,
        _ => throw new ArgumentException($"Unknown input axis '{name}'.", nameof(name)),
    };

    /// <summary>Reads the source; runs first in every frame.</summary>
    internal void Poll()
    {
        _raw.Events.Clear();
        _raw.Touches.Clear();
        Source.Poll(_raw);

        _previousPointer = _pointer;
        _events.Clear();
        _typed.Clear();
        var scroll = Vector2.Zero;
        var raw = _raw.Events.AsSpan();
        for (var i = 0; i < raw.Length; i++)
        {
            var e = raw[i];
            var position = e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp ? e.Position : _pointer;
            _events.Add(e with { Position = position, Modifiers = HeldModifiers() });
            _pointer = position;
            Apply(e, ref scroll);
        }

        _keys.EndOfEvents();
        _buttons.EndOfEvents();
        MouseDelta = _pointer - _previousPointer;
        ScrollDelta = scroll;
        TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
        UserAcceleration = _raw.UserAcceleration;

        _touches.Clear();
        if (_raw.Touches.Count > 0)
        {
            foreach (var t in _raw.Touches)
            {
                if (MultiTouchEnabled || _touches.Count == 0)
                {
                    _touches.Add(t);
                }
            }
        }
        else if (_mouseTouch.TryNext(_pointer, out var touch))
        {
            _touches.Add(touch);
        }
    }

    private void Apply(in InputEvent e, ref Vector2 scroll)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when IsMouseButton(e.Button):
                if (e.Button == 0 && !_buttons.IsHeldNow(0))
                {
                    _mouseTouch.Pressed(e.Position);
                }

                _buttons.Press(e.Button);
                break;
            case InputEventKind.PointerUp when IsMouseButton(e.Button):
                if (e.Button == 0 && _buttons.IsHeldNow(0))
                {
                    _mouseTouch.Released(e.Position);
                }

                _buttons.Release(e.Button);
                break;
            case InputEventKind.KeyDown when IsKey(e.Key):
                _keys.Press((int)e.Key);
                break;
            case InputEventKind.KeyUp when IsKey(e.Key):
                _keys.Release((int)e.Key);
                break;
            case InputEventKind.Character:
                _typed.AppendRune(e.Character);
                break;
            case InputEventKind.Wheel:
                scroll += e.Wheel;
                break;
        }
    }

    private InputModifiers HeldModifiers()
    {
        var modifiers = InputModifiers.None;
        if (_keys.IsHeldNow((int)KeyCode.LeftShift) || _keys.IsHeldNow((int)KeyCode.RightShift))
        {
            modifiers |= InputModifiers.Shift;
        }

        if (_keys.IsHeldNow((int)KeyCode.LeftControl) || _keys.IsHeldNow((int)KeyCode.RightControl))
        {
            modifiers |= InputModifiers.Control;
        }

        if (_keys.IsHeldNow((int)KeyCode.LeftAlt) || _keys.IsHeldNow((int)KeyCode.RightAlt))
        {
            modifiers |= InputModifiers.Alt;
        }

        return modifiers;
    }

    private static bool IsMouseButton(int button) => (uint)button < MouseButtonCount;

    private static bool IsKey(KeyCode key) => (uint)key < KeyCount;

    private float KeyAxis(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}
