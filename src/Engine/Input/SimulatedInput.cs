using System.Numerics;

namespace Engine.Input;

/// <summary>Input that tests and bots set by hand; what is set holds until changed.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly List<Touch> _touches = [];
    private string _typed = string.Empty;
    private Vector2 _scroll;

    public Vector2 PointerPosition { get; set; }

    public int MouseButtons { get; set; }

    public Vector3 UserAcceleration { get; set; }

    public void PressKey(KeyCode key) => _held.Add(key);

    public void ReleaseKey(KeyCode key) => _held.Remove(key);

    /// <summary>Types text; it arrives in the next frame.</summary>
    public void Type(string text) => _typed += text;

    public void Scroll(Vector2 delta) => _scroll += delta;

    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void Poll(RawInput input)
    {
        input.PointerPosition = PointerPosition;
        input.MouseButtons = MouseButtons;
        input.ScrollDelta = _scroll;
        input.UserAcceleration = UserAcceleration;
        input.HeldKeys.Clear();
        input.HeldKeys.UnionWith(_held);
        input.TypedText.Clear().Append(_typed);
        input.Touches.Clear();
        input.Touches.AddRange(_touches);
        _typed = string.Empty;
        _scroll = Vector2.Zero;
    }
}
