/*
 * Keeps a value and a size and shows them by setting the handle's anchors inside its parent, the
 * track. Dragging, paging and assigning Value go through Set, which clamps, snaps to steps, and
 * then redraws and raises the event only if the stored value changed. OnBeginDrag records where
 * the handle was gripped, and OnDrag subtracts that. An owner that mirrors its own state here, as
 * ScrollView does, uses SetValueWithoutNotify so that it isn't called back.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A handle that slides along a track: the value (0..1) is where it is, the size (0..1) how much of
/// the track it covers. Dragging moves it; pressing the track pages toward the pointer.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [Serialize]
    private RectTransform? _handleRect;

    [Serialize]
    private SliderDirection _direction;

    /// <summary>
    /// Loading fills this without passing through Set, so Value applies the steps again when read.
    /// </summary>
    [Serialize]
    private float _value;

    [Serialize]
    private float _size = 0.2f;

    [Serialize]
    private int _numberOfSteps;

    /// <summary>
    /// Grip point relative to the handle's centre, so the handle doesn't jump when a drag starts.
    /// Zero when the press was outside the handle, which centres the handle on the pointer.
    /// </summary>
    private Vector2 _offset;

    public UIEvent<float> OnValueChanged = new();

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => Stepped(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The part of the track the handle covers, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            var s = Math.Clamp(value, 0f, 1f);
            if (s != _size)
            {
                _size = s;
                UpdateVisuals();
            }
        }
    }

    /// <summary>Positions the value snaps to; 0 or 1 for continuous.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            // Snaps the current value to the new steps at once and reports it if it moved.
            Set(_value, notify: true);
        }
    }

    private int AxisIndex => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData data)
    {
        _offset = Vector2.Zero;
        var camera = UIGeometry.EventCameraOf(this);
        if (_handleRect is not null && UIGeometry.Contains(_handleRect, data.PressPosition, camera)
            && UIGeometry.ScreenToLocal(_handleRect, data.PressPosition, camera, out var local))
        {
            _offset = local - _handleRect.Rect.Center;
        }
    }

    public void OnDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || data.Button != PointerButton.Left || _handleRect?.Parent is not RectTransform track)
        {
            return;
        }

        if (!UIGeometry.ScreenToLocal(track, data.Position, UIGeometry.EventCameraOf(this), out var local))
        {
            return;
        }

        var rect = track.Rect;
        var length = AxisIndex == 0 ? rect.Width : rect.Height;
        var handleLength = length * _size;
        var free = length - handleLength;
        // A handle as long as the track has nowhere to go, and the division below needs a positive
        // length.
        if (free <= 0f)
        {
            return;
        }

        var cursor = AxisIndex == 0 ? local.X - _offset.X - rect.XMin : local.Y - _offset.Y - rect.YMin;
        // The value spans the free length and not the whole track. On a 200-unit track with size
        // 0.2 the handle takes 40 and leaves 160, so a cursor at 100 gives (100 - 20) / 160 = 0.5.
        var v = Math.Clamp((cursor - handleLength * 0.5f) / free, 0f, 1f);
        Value = Reversed ? 1f - v : v;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        var camera = UIGeometry.EventCameraOf(this);
        if (!IsInteractable() || _handleRect?.Parent is not RectTransform track || UIGeometry.Contains(_handleRect, data.Position, camera))
        {
            return;
        }

        // A press on the track pages one handle length toward the pointer.
        if (UIGeometry.ScreenToLocal(_handleRect, data.Position, camera, out var local))
        {
            var side = AxisIndex == 0 ? local.X : local.Y;
            // A reversed direction flips the side that raises the value: with RightToLeft, a press
            // to the left goes forward. Set limits the result to 0..1, so a page near an end stops
            // there.
            var forward = side > 0 != Reversed;
            Value += forward ? _size : -_size;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Five steps sit at 0, 0.25, 0.5, 0.75 and 1, so 0.6 becomes round(2.4) / 4 = 0.5.
    /// </summary>
    private float Stepped(float v) => _numberOfSteps > 1 ? MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1) : v;

    private void Set(float value, bool notify)
    {
        var v = Stepped(Math.Clamp(value, 0f, 1f));
        // Compared after snapping, so small drags within one step raise no event.
        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        if (_handleRect is null)
        {
            return;
        }

        // Value 0.25 at size 0.2 moves the handle by 0.25 * 0.8 = 0.2, giving anchors 0.2..0.4, or
        // 0.6..0.8 when reversed.
        var movement = Value * (1f - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        var start = Reversed ? 1f - movement - _size : movement;
        if (AxisIndex == 0)
        {
            min.X = start;
            max.X = start + _size;
        }
        else
        {
            min.Y = start;
            max.Y = start + _size;
        }

        _handleRect.AnchorMin = min;
        _handleRect.AnchorMax = max;
    }
}
