using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input as the game reads it in one frame. The mouse is the primary touch (finger 0) unless
/// multi-touch input from the device is present; Escape is the back key.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly HashSet<KeyCode> _previousKeys = [];
    private readonly HashSet<KeyCode> _keys = [];
    private readonly List<Touch> _touches = [];
    private int _previousButtons;
    private Vector2 _previousPointer;
    private bool _hasPrevious;

    public IInputSource Source { get; set; } = new SimulatedInput();

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public bool MultiTouchEnabled { get; set; } = true;

    public bool GyroEnabled { get; set; }

    public Vector3 UserAcceleration { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool BackPressed => GetKeyDown(KeyCode.Escape);

    public bool AnyKeyDown { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetMouseButton(int button) => (_raw.MouseButtons & (1 << button)) != 0;

    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && (_previousButtons & (1 << button)) == 0;

    public bool GetMouseButtonUp(int button) => !GetMouseButton(button) && (_previousButtons & (1 << button)) != 0;

    public bool GetKey(KeyCode key) => _keys.Contains(key);

    public bool GetKeyDown(KeyCode key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    public bool GetKeyUp(KeyCode key) => !_keys.Contains(key) && _previousKeys.Contains(key);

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
        _previousButtons = _raw.MouseButtons;
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);

        Source.Poll(_raw);

        _keys.Clear();
        _keys.UnionWith(_raw.HeldKeys);
        AnyKeyDown = false;
        foreach (var k in _keys)
        {
            if (!_previousKeys.Contains(k))
            {
                AnyKeyDown = true;
                break;
            }
        }

        MousePosition = _raw.PointerPosition;
        MouseDelta = _hasPrevious ? MousePosition - _previousPointer : Vector2.Zero;
        _previousPointer = MousePosition;
        _hasPrevious = true;
        ScrollDelta = _raw.ScrollDelta;
        TypedText = _raw.TypedText.Length == 0 ? string.Empty : _raw.TypedText.ToString();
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
        else
        {
            AddMouseTouch();
        }
    }

    private void AddMouseTouch()
    {
        var held = GetMouseButton(0);
        var wasHeld = (_previousButtons & 1) != 0;
        if (!held && !wasHeld)
        {
            return;
        }

        var phase = held && !wasHeld ? TouchPhase.Began
            : !held ? TouchPhase.Ended
            : MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        _touches.Add(new Touch(0, MousePosition, MouseDelta, phase));
    }

    private float KeyAxis(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}
