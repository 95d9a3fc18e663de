/*
 * Converts between a number in a range and a position along one axis. Pointer input runs from
 * OnPointerDown and OnDrag through UpdateDrag to NormalizedValue, and navigation runs through
 * OnMove to Value; both end in Set, the one method here that writes _value. Set limits and stores
 * the number, has UpdateVisuals place the fill and handle, and only then raises OnValueChanged. A
 * press leaves its grab offset in _offset for the drags that follow it.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (optionally whole numbers) set by pressing or dragging
/// along its direction; the fill rect stretches to the value and the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Serialize]
    private RectTransform? _fillRect;

    [Serialize]
    private RectTransform? _handleRect;

    [Serialize]
    private SliderDirection _direction;

    [Serialize]
    private float _minValue;

    [Serialize]
    private float _maxValue = 1f;

    [Serialize]
    private bool _wholeNumbers;

    [Serialize]
    private float _value;

    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed, in local units; zero
    /// when the press landed elsewhere. It stays in force until the next accepted press.
    /// </summary>
    private Vector2 _offset;

    public UIEvent<float> OnValueChanged = new();

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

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

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Fits the stored value to the new range, raising the event only if it moves: with
            // value 0.2, a minimum of 0.5 lifts it to 0.5.
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        // Rounds on read too, so a serialized fraction that has not yet passed through Set still
        // reads as whole.
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they give 0. Limits in falling order still work:
        // from 10 to 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => _maxValue == _minValue ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    private int AxisIndex => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || data.Button != PointerButton.Left)
        {
            return;
        }

        base.OnPointerDown(data);
        _offset = Vector2.Zero;
        var camera = UIGeometry.EventCameraOf(this);
        if (_handleRect is not null && UIGeometry.Contains(_handleRect, data.Position, camera)
            && UIGeometry.ScreenToLocal(_handleRect, data.Position, camera, out var local))
        {
            // Grabbing the handle keeps it where it was grabbed instead of jumping it to the pointer.
            _offset = local - _handleRect.Rect.Center;
        }
        else
        {
            UpdateDrag(data.Position, camera);
        }
    }

    /// <summary>
    /// The event system turns the threshold on at each press before sending this event, so it has
    /// to be turned off each time for small movements to drag the slider.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data)
    {
        if (IsActiveAndEnabled && IsInteractable() && data.Button == PointerButton.Left)
        {
            UpdateDrag(data.Position, UIGeometry.EventCameraOf(this));
        }
    }

    public override void OnMove(AxisEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(data);
            return;
        }

        // Movement across the slider's axis is left to the base class; only movement along it
        // changes the value and uses the event up.
        var along = AxisIndex == 0 ? data.MoveVector.X : data.MoveVector.Y;
        if (along == 0f)
        {
            base.OnMove(data);
            return;
        }

        // A fractional slider moves by a tenth of its range, so 0..5 steps by 0.5. Whole numbers
        // need a step of 1, as a smaller one could be rounded away.
        var step = _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;
        Value += (Reversed ? -along : along) * step;
        data.Use();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Deserialized fields bypass the setters, so the loaded value is limited here, without
        // raising the event.
        Set(_value, notify: false);
        UpdateVisuals();
    }

    private void UpdateDrag(Vector2 screen, Rendering.Camera? camera)
    {
        // The anchors set in UpdateVisuals are fractions of the parent's rect, so the pointer is
        // measured in that same parent, the handle's first.
        var area = (_handleRect?.Parent ?? _fillRect?.Parent) as RectTransform;
        if (area is null || !UIGeometry.ScreenToLocal(area, screen, camera, out var local))
        {
            return;
        }

        var rect = area.Rect;
        var length = AxisIndex == 0 ? rect.Width : rect.Height;
        if (length <= 0f)
        {
            return;
        }

        // With XMin -100, width 200, no offset and a local X of 50, the result is 150 / 200 =
        // 0.75, or 0.25 when reversed.
        var cursor = (AxisIndex == 0 ? local.X - _offset.X - rect.XMin : local.Y - _offset.Y - rect.YMin) / length;
        cursor = Math.Clamp(cursor, 0f, 1f);
        NormalizedValue = Reversed ? 1f - cursor : cursor;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the limits are sorted first.
        var low = Math.Min(_minValue, _maxValue);
        var high = Math.Max(_minValue, _maxValue);
        var v = Math.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // An unchanged value can still need redrawing because the range may have moved: value
            // 1 fills 0..1 completely but only half of 0..2.
            UpdateVisuals();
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
        var n = NormalizedValue;
        var axis = AxisIndex;
        if (_fillRect is not null)
        {
            // A filled image draws its own portion, so its anchors are left alone; other fills are
            // stretched by anchors. At 0.25 they span 0 to 0.25, or 0.75 to 1 when reversed.
            if (_fillRect.SceneObject.GetComponent<Image>() is { Type: ImageType.Filled } filled)
            {
                filled.FillAmount = n;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (Reversed)
                {
                    SetAxis(ref min, axis, 1f - n);
                }
                else
                {
                    SetAxis(ref max, axis, n);
                }

                _fillRect.AnchorMin = min;
                _fillRect.AnchorMax = max;
            }
        }

        if (_handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            // Equal anchors on the slider's axis pin the handle to one point, while 0 and 1 on the
            // other axis stretch it across the parent.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
