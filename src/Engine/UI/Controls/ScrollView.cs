/*
 * Turns drags, wheel steps and scrollbar changes into movement of the content's anchored position.
 * The pointer handlers move the content as events arrive, while OnLateUpdate runs once a frame to
 * spring or coast it, measure the drag's speed, refresh the scrollbars and report a change. Both
 * paths go through SetContentPosition, which holds disabled axes still, and then the virtual
 * SetContentAnchoredPosition; ShiftContent and the normalised setters write to the content
 * directly. The edge logic reads cached view and content bounds, so UpdateBounds has to run after
 * a rect changes and before CalculateOffset.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Moves a content rect inside a viewport by dragging and the scroll wheel, per axis. Released
/// content keeps its velocity and slows down by the deceleration rate (the fraction of speed left
/// after a second); past an edge it springs back (elastic) or stops there (clamped). The
/// normalised position is 0..1 per axis (0 left/bottom); the value-changed event reports it.
/// Subclasses see every position request through <see cref="SetContentAnchoredPosition"/>, so they
/// can limit or observe movement.
/// </summary>
public class ScrollView : Component, IRequiresRectTransform,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serialize]
    private RectTransform? _content;

    [Serialize]
    private RectTransform? _viewport;

    [Serialize]
    private bool _horizontal = true;

    [Serialize]
    private bool _vertical = true;

    [Serialize]
    private MovementType _movementType = MovementType.Elastic;

    /// <summary>
    /// Passed to SmoothDamp as its smoothing time, tripled in a frame with a wheel step. SmoothDamp
    /// raises it to at least 0.0001, so zero gives a near-instant snap and not a division by zero.
    /// </summary>
    [Serialize]
    private float _elasticity = 0.1f;

    [Serialize]
    private bool _inertia = true;

    /// <summary>
    /// Raised to the power of the frame time in OnLateUpdate: 0 stops the content at once, 1 keeps
    /// its speed unchanged.
    /// </summary>
    [Serialize]
    private float _decelerationRate = 0.135f;

    [Serialize]
    private float _scrollSensitivity = 1f;

    [Serialize]
    private Scrollbar? _horizontalScrollbar;

    [Serialize]
    private Scrollbar? _verticalScrollbar;

    public UIEvent<Vector2> OnValueChanged = new();

    /// <summary>
    /// Measured from the content's movement during a drag, then used up by coasting or the spring.
    /// Each axis is handled alone, so one can spring back while the other coasts.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of the next late update, so it softens the spring
    /// for that one frame.
    /// </summary>
    private bool _scrolling;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// The view and content edges, both in the view rect's local space so they compare directly.
    /// They are a snapshot and go stale when either rect changes.
    /// </summary>
    private Vector2 _viewMin;
    private Vector2 _viewMax;
    private Vector2 _contentMin;
    private Vector2 _contentMax;
    /// <summary>
    /// State at the last recorded change, against which OnLateUpdate decides whether to report
    /// again. The position is also the base for measuring drag speed.
    /// </summary>
    private Vector2 _previousPosition;
    private Vector4 _previousContentBounds;
    private Vector4 _previousViewBounds;
    /// <summary>
    /// False until the first late update after enabling, which fills the previous values without
    /// raising the event.
    /// </summary>
    private bool _hasPrevious;
    /// <summary>
    /// Kept in fields because Unhook has to pass RemoveListener the same delegates that Hook added.
    /// </summary>
    private Action<float>? _onHorizontalBar;
    private Action<float>? _onVerticalBar;

    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll view's own rect when null.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds an elastic spring-back takes, roughly.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of speed left after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            // Hook adds listeners to both bars, so both are removed first; otherwise the unchanged
            // bar would be registered twice. The removal comes before the assignment, while the
            // old bar is still reachable.
            Unhook();
            _horizontalScrollbar = value;
            Hook();
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            Unhook();
            _verticalScrollbar = value;
            Hook();
        }
    }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// The cast throws if no viewport is set and this object's transform is not a RectTransform.
    /// </summary>
    public RectTransform ViewRect => _viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Moves the content by an offset without it counting as movement: a drag in progress carries
    /// on from the shifted place and the velocity is kept. Lists that re-lay their content under
    /// the finger use this to keep what is on screen in place.
    /// </summary>
    public void ShiftContent(Vector2 offset)
    {
        if (_content is null || offset == Vector2.Zero)
        {
            return;
        }

        _content.AnchoredPosition += offset;
        // Moving both reference points by the same offset hides the shift from the drag and from
        // the speed measurement. The bounds still differ from the stored ones, so the next late
        // update can raise the value-changed event.
        _contentStart += offset;
        _previousPosition += offset;
        UpdateBounds();
    }

    /// <summary>Stops coasting at once.</summary>
    public virtual void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// A left press stops coasting content even when no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData data)
    {
        if (data.Button == PointerButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData data)
    {
        if (data.Button != PointerButton.Left || !IsActiveAndEnabled || _content is null)
        {
            return;
        }

        // Measured from the press, so the content keeps to the finger across the drag threshold.
        UpdateBounds();
        // When the press can't be projected onto the view, _dragging is not set and the drag
        // events that follow are ignored.
        if (!UIGeometry.ScreenToLocal(ViewRect, data.PressPosition, UIGeometry.EventCameraOf(this), out _pointerStart))
        {
            return;
        }

        _contentStart = _content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (!_dragging || data.Button != PointerButton.Left || !IsActiveAndEnabled || _content is null)
        {
            return;
        }

        if (!UIGeometry.ScreenToLocal(ViewRect, data.Position, UIGeometry.EventCameraOf(this), out var cursor))
        {
            return;
        }

        UpdateBounds();
        // Computed from the start of the drag and not from the last event, so the limits below
        // don't build up between events. CalculateOffset works on the bounds as they are now,
        // hence the difference from the current position.
        var position = _contentStart + (cursor - _pointerStart);
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        // Adding the offset has put the content exactly on the edge; elastic lets it back out by a
        // reduced distance. In a 200-unit view, a pull 100 past the edge shows as about 43.
        if (_movementType == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData data)
    {
        if (data.Button == PointerButton.Left)
        {
            // The velocity is left as it is, for the next late update to coast or spring from.
            _dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || _content is null)
        {
            return;
        }

        UpdateBounds();
        var delta = data.ScrollDelta;

        // The wheel turns down to show what is below: the content moves up.
        delta.Y *= -1;
        // With a single enabled axis, the stronger wheel component drives it. In a horizontal-only
        // view, a wheel delta of (0, 1) is (0, -1) by now and ends as (-1, 0).
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }
        else if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        var position = _content.AnchoredPosition + delta * _scrollSensitivity;
        // Only clamped content is limited here. Elastic content may pass the edge and is pulled
        // back by the spring in OnLateUpdate.
        if (_movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - _content.AnchoredPosition);
        }

        _scrolling = true;
        SetContentPosition(position);
        data.Use();
    }

    protected override void OnEnable()
    {
        Hook();
        _hasPrevious = false;
    }

    protected override void OnDisable()
    {
        Unhook();
        // Clears the transient state, so enabling again doesn't continue an old drag or coast.
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (_content is null)
        {
            return;
        }

        UpdateBounds();
        // Unscaled, so the content still moves while game time is slowed or paused.
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position while it lasts. Otherwise there is work as long as the content
        // is past an edge or still has speed.
        if (dt > 0f && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var along = Get(offset, axis);
                // The spring runs even with inertia off, since it has to bring the content back.
                // It starts from the current speed, so a fling can carry on past the edge before
                // it turns.
                if (_movementType == MovementType.Elastic && along != 0)
                {
                    var speed = Get(_velocity, axis);
                    var smoothTime = _scrolling ? _elasticity * 3f : _elasticity;
                    var current = Get(position, axis);
                    Put(ref position, axis, SmoothDamp(current, current + along, ref speed, smoothTime, dt));
                    Put(ref _velocity, axis, MathF.Abs(speed) < 1f ? 0f : speed);
                }
                else if (_inertia)
                {
                    // The power of the frame time makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and to 135
                    // after a full one.
                    var speed = Get(_velocity, axis) * MathF.Pow(_decelerationRate, dt);
                    // Decay only approaches zero, so a speed under one unit per second is cut off
                    // to let the movement end.
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }

                    Put(ref _velocity, axis, speed);
                    Put(ref position, axis, Get(position, axis) + speed * dt);
                }
                else
                {
                    Put(ref _velocity, axis, 0f);
                }
            }

            if (_movementType == MovementType.Clamped)
            {
                // The new position is not applied yet, so the limit is tested with the move as a
                // delta on the current bounds.
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }

            SetContentPosition(position);
        }

        // Blends toward this frame's speed, so one jerky frame doesn't decide the fling. At 0.02 s
        // the measured speed counts for a fifth; from 0.1 s it replaces the old one.
        if (_dragging && _inertia && dt > 0f)
        {
            var measured = (_content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, Math.Min(1f, dt * 10f));
        }

        var contentBounds = new Vector4(_contentMin, _contentMax.X, _contentMax.Y);
        var viewBounds = new Vector4(_viewMin, _viewMax.X, _viewMax.Y);
        // Bounds are compared as well as the position, because resizing the content or the view
        // can change the normalised position too.
        if (!_hasPrevious || contentBounds != _previousContentBounds || viewBounds != _previousViewBounds || _content.AnchoredPosition != _previousPosition)
        {
            // The bars are updated before the event, so listeners that read them see the new
            // values.
            UpdateScrollbars(offset);
            if (_hasPrevious)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }

            _previousContentBounds = contentBounds;
            _previousViewBounds = viewBounds;
            _previousPosition = _content.AnchoredPosition;
            _hasPrevious = true;
        }

        _scrolling = false;
    }

    /// <summary>
    /// Where drags, the wheel and coasting move the content; called for every request, also one
    /// that would not move it. The position already keeps the disabled axes where they are.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers have checked that the content is set. UpdateBounds is private, so an override
        // that moves the content without calling this base method leaves the cached bounds stale
        // until they are next refreshed.
        var content = _content!;
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Moves the content on the enabled axes only.</summary>
    private void SetContentPosition(Vector2 position)
    {
        var current = _content!.AnchoredPosition;
        if (!_horizontal)
        {
            position.X = current.X;
        }

        if (!_vertical)
        {
            position.Y = current.Y;
        }

        SetContentAnchoredPosition(position);
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        _viewMin = r.Min;
        _viewMax = r.Max;
        // Without content the bounds match the view, so offsets are zero and both normalised
        // positions read 0.
        if (_content is null)
        {
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        _content.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of the four transformed corners also covers content that is rotated
        // or scaled against the view.
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // Content smaller than the view counts as view-sized, grown around its pivot, so it rests at its pivot side.
        var excess = (_viewMax - _viewMin) - (max - min);
        // For content 40 high in a view 100 high, pivot Y 1 puts all 60 units of excess below: the
        // top edge stays the real one and the content rests at the top.
        var pivot = _content.Pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1 - pivot.X);
        }

        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1 - pivot.Y);
        }

        _contentMin = min;
        _contentMax = max;
    }

    /// <summary>How far content moved by a delta would have to move back to stay within the view's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted)
        {
            return offset;
        }

        // With a view of 0..100, content at -50..250 moved by 60 lands on 10..310, and the gap of
        // 10 gives an offset of -10. UpdateBounds makes the content at least view-sized, so there
        // is no gap on both sides at once.
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (_horizontal)
        {
            if (min.X > _viewMin.X)
            {
                offset.X = _viewMin.X - min.X;
            }
            else if (max.X < _viewMax.X)
            {
                offset.X = _viewMax.X - max.X;
            }
        }

        if (_vertical)
        {
            if (min.Y > _viewMin.Y)
            {
                offset.Y = _viewMin.Y - min.Y;
            }
            else if (max.Y < _viewMax.Y)
            {
                offset.Y = _viewMax.Y - max.Y;
            }
        }

        return offset;
    }

    private float NormalizedOn(int axis)
    {
        UpdateBounds();
        var contentSize = Get(_contentMax - _contentMin, axis);
        var viewSize = Get(_viewMax - _viewMin, axis);
        var viewMin = Get(_viewMin, axis);
        var contentMin = Get(_contentMin, axis);
        // Nothing is hidden, so there is no range to divide by; the result is one end or the
        // other.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        // Content 300 wide in a view 100 wide, starting 50 before it, gives 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Reverses NormalizedOn: finds where the content's lower edge has to be and moves by the
    /// difference. It works on a disabled axis too and doesn't limit the value to 0..1. The next
    /// late update notices the move and raises the event.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null)
        {
            return;
        }

        UpdateBounds();
        var hidden = Get(_contentMax - _contentMin, axis) - Get(_viewMax - _viewMin, axis);
        var targetMin = Get(_viewMin, axis) - value * hidden;
        var move = targetMin - Get(_contentMin, axis);
        // Tiny differences are ignored, so writing back a value just read doesn't stop the
        // coasting.
        if (MathF.Abs(move) > 0.001f)
        {
            var position = _content.AnchoredPosition;
            Put(ref position, axis, Get(position, axis) + move);
            _content.AnchoredPosition = position;
            Put(ref _velocity, axis, 0f);
            UpdateBounds();
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var contentSize = _contentMax - _contentMin;
        var viewSize = _viewMax - _viewMin;
        if (_horizontalScrollbar is not null)
        {
            // Pulling past an edge shortens the handle: a 100-unit view over 400 units of content
            // gives 0.25, or 0.2 while 20 past the edge.
            _horizontalScrollbar.Size = contentSize.X > 0 ? Math.Clamp((viewSize.X - MathF.Abs(offset.X)) / contentSize.X, 0f, 1f) : 1f;
            // Set silently, because a notification would call back into SetNormalizedPosition,
            // which can zero the velocity.
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }

        if (_verticalScrollbar is not null)
        {
            _verticalScrollbar.Size = contentSize.Y > 0 ? Math.Clamp((viewSize.Y - MathF.Abs(offset.Y)) / contentSize.Y, 0f, 1f) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void Hook()
    {
        // Nothing is added while disabled; OnEnable hooks whichever bars are set by then.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _onHorizontalBar ??= v => SetNormalizedPosition(v, 0);
        _onVerticalBar ??= v => SetNormalizedPosition(v, 1);
        _horizontalScrollbar?.OnValueChanged.AddListener(_onHorizontalBar);
        _verticalScrollbar?.OnValueChanged.AddListener(_onVerticalBar);
    }

    private void Unhook()
    {
        if (_onHorizontalBar is not null)
        {
            _horizontalScrollbar?.OnValueChanged.RemoveListener(_onHorizontalBar);
        }

        if (_onVerticalBar is not null)
        {
            _verticalScrollbar?.OnValueChanged.RemoveListener(_onVerticalBar);
        }
    }

    /// <summary>How far content pulled past an edge by some distance actually moves: less and less the further it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward a target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates exp(-x). A smoothing time of 0.1 s and a frame of 0.02 s give x = 0.4 and a
        // decay of about 0.67, so content at rest 100 from its target ends the frame about 94
        // away.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // Passing the target snaps to it and stops, so the spring doesn't swing to the other side.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Put(ref Vector2 v, int axis, float value)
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
