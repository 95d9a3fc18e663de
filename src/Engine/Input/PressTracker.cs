namespace Engine.Input;

/// <summary>
/// Per-frame press and release flags of a set of buttons (keys or mouse buttons) fed by ordered
/// events. Each press reads as "down" for one frame and each release as "up", even when both came
/// between the same two frames; presses beyond one per frame show in the frames after, so code
/// that polls once a frame still sees every press, up to <see cref="MostWaiting"/> of them (the
/// event queue has them all).
/// </summary>
internal sealed class PressTracker(int size)
{
    public const int MostWaiting = 8;

    private readonly bool[] _held = new bool[size];
    private readonly int[] _waitingDowns = new int[size];
    private readonly int[] _waitingUps = new int[size];
    private readonly bool[] _down = new bool[size];
    private readonly bool[] _up = new bool[size];

    // Buttons with a flag shown or a press or release waiting; only these are visited per frame.
    private readonly List<int> _busy = new(16);

    public bool AnyDown { get; private set; }

    public bool IsHeldNow(int button) => _held[button];

    public bool Held(int button) => _held[button] || _down[button];

    public bool Down(int button) => _down[button];

    public bool Up(int button) => _up[button];

    public void Press(int button)
    {
        if (_held[button])
        {
            return;
        }

        _held[button] = true;
        _waitingDowns[button] = Math.Min(_waitingDowns[button] + 1, MostWaiting);
        MarkBusy(button);
    }

    public void Release(int button)
    {
        if (!_held[button])
        {
            return;
        }

        _held[button] = false;
        _waitingUps[button] = Math.Min(_waitingUps[button] + 1, MostWaiting);
        MarkBusy(button);
    }

    /// <summary>Shows one waiting press and one waiting release per button; runs after the frame's events.</summary>
    public void EndOfEvents()
    {
        AnyDown = false;
        for (var i = _busy.Count - 1; i >= 0; i--)
        {
            var b = _busy[i];
            _down[b] = _waitingDowns[b] > 0;
            _up[b] = _waitingUps[b] > 0;
            if (_down[b])
            {
                _waitingDowns[b]--;
                AnyDown = true;
            }

            if (_up[b])
            {
                _waitingUps[b]--;
            }

            if (!_down[b] && !_up[b])
            {
                _busy.RemoveAt(i);
            }
        }
    }

    private void MarkBusy(int button)
    {
        if (!_busy.Contains(button))
        {
            _busy.Add(button);
        }
    }
}
