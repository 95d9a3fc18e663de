using System.Numerics;
using Engine.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// Two fingers made from the mouse wheel while Ctrl is held: they sit either side of the pointer
/// and move apart as the wheel turns up, together as it turns down. Releasing Ctrl lifts them.
/// </summary>
public sealed class PinchGesture
{
    public const float StartSpread = 100f;
    public const float PixelsPerNotch = 20f;
    public const float MinimumSpread = 10f;

    private bool _active;
    private float _spread;
    private Vector2 _center;

    public bool IsActive => _active;

    /// <summary>Adds this frame's touches (none when no pinch is going on) to <paramref name="touches"/>.</summary>
    public void Update(bool ctrlHeld, float wheel, Vector2 pointer, List<Touch> touches)
    {
        if (!_active)
        {
            if (!ctrlHeld || wheel == 0f)
            {
                return;
            }

            _active = true;
            _center = pointer;
            _spread = StartSpread;
            Emit(touches, TouchPhase.Began, 0f);
            _spread = Math.Max(MinimumSpread, _spread + wheel * PixelsPerNotch);
            return;
        }

        if (!ctrlHeld)
        {
            _active = false;
            Emit(touches, TouchPhase.Ended, 0f);
            return;
        }

        var before = _spread;
        _spread = Math.Max(MinimumSpread, _spread + wheel * PixelsPerNotch);
        Emit(touches, _spread == before ? TouchPhase.Stationary : TouchPhase.Moved, _spread - before);
    }

    private void Emit(List<Touch> touches, TouchPhase phase, float spreadChange)
    {
        var half = new Vector2(_spread / 2f, 0f);
        var delta = new Vector2(spreadChange / 2f, 0f);
        touches.Add(new Touch(0, _center - half, -delta, phase));
        touches.Add(new Touch(1, _center + half, delta, phase));
    }
}
