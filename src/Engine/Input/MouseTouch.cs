using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The left mouse button as finger 0: it begins where the button went down and ends where it came
/// up. A touch shows one phase per frame, so a press and release between two frames begin the
/// touch in one frame and end it in the next, each at its own position. At most one earlier tap
/// waits: older ones are dropped rather than shown ever later (the event queue has them all).
/// </summary>
internal sealed class MouseTouch
{
    private const int MostWaiting = 2;

    private readonly Queue<(TouchPhase Phase, Vector2 Position)> _waiting = new(MostWaiting + 1);
    private bool _touching;
    private Vector2 _shown;

    public void Pressed(Vector2 position) => Wait(TouchPhase.Began, position);

    public void Released(Vector2 position) => Wait(TouchPhase.Ended, position);

    /// <summary>This frame's touch, if the button is down or a phase is waiting.</summary>
    public bool TryNext(Vector2 pointer, out Touch touch)
    {
        if (_waiting.TryDequeue(out var next))
        {
            var delta = next.Phase == TouchPhase.Began ? Vector2.Zero : next.Position - _shown;
            _touching = next.Phase == TouchPhase.Began;
            _shown = next.Position;
            touch = new Touch(0, next.Position, delta, next.Phase);
            return true;
        }

        if (!_touching)
        {
            touch = default;
            return false;
        }

        var moved = pointer - _shown;
        _shown = pointer;
        touch = new Touch(0, pointer, moved, moved == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        return true;
    }

    private void Wait(TouchPhase phase, Vector2 position)
    {
        if (_waiting.Count >= MostWaiting)
        {
            // Phases alternate, so dropping the two oldest leaves the touch where it was before them.
            _waiting.Dequeue();
            _waiting.Dequeue();
        }

        _waiting.Enqueue((phase, position));
    }
}
