using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input that tests and bots make by hand. Every call is an event that arrives in the next frame in
/// the order of the calls, so a press and a release before one frame are a click inside that frame;
/// what is set holds until changed.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly InputEventQueue _pending = new();
    private readonly HashSet<KeyCode> _held = [];
    private readonly List<Touch> _touches = [];
    private Vector2 _pointer;
    private int _buttons;

    /// <summary>Setting it moves the pointer there.</summary>
    public Vector2 PointerPosition
    {
        get => _pointer;
        set
        {
            if (value != _pointer)
            {
                _pointer = value;
                _pending.Add(InputEvent.PointerMove(value));
            }
        }
    }

    /// <summary>Held mouse buttons (bit 0 left, 1 right, 2 middle); setting it presses and releases at the pointer.</summary>
    public int MouseButtons
    {
        get => _buttons;
        set
        {
            for (var button = 0; button < 3; button++)
            {
                var bit = 1 << button;
                if ((value & bit) != (_buttons & bit))
                {
                    _pending.Add((value & bit) != 0 ? InputEvent.PointerDown(_pointer, button) : InputEvent.PointerUp(_pointer, button));
                }
            }

            _buttons = value;
        }
    }

    public Vector3 UserAcceleration { get; set; }

    /// <summary>Moves to a point and presses and releases the left button there.</summary>
    public void Click(Vector2 position)
    {
        PointerPosition = position;
        MouseButtons |= 1;
        MouseButtons &= ~1;
    }

    public void PressKey(KeyCode key)
    {
        if (_held.Add(key))
        {
            _pending.Add(InputEvent.KeyDown(key));
        }
    }

    public void ReleaseKey(KeyCode key)
    {
        if (_held.Remove(key))
        {
            _pending.Add(InputEvent.KeyUp(key));
        }
    }

    /// <summary>Presses and releases a key.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>The device repeating a held key.</summary>
    public void RepeatKey(KeyCode key)
    {
        if (_held.Contains(key))
        {
            _pending.Add(InputEvent.KeyRepeat(key));
        }
    }

    /// <summary>Types text, one character event per character.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            _pending.Add(InputEvent.Typed(rune));
        }
    }

    public void Scroll(Vector2 delta) => _pending.Add(InputEvent.Scroll(delta));

    /// <summary>The device's fingers, reported every frame until set again.</summary>
    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void Poll(RawInput input)
    {
        foreach (var e in _pending.AsSpan())
        {
            input.Events.Add(e);
        }

        _pending.Clear();
        input.Touches.AddRange(_touches);
        input.UserAcceleration = UserAcceleration;
    }
}
