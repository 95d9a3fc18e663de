using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Turns pointer and key input into UI events, in the pointer-events phase of each frame, taking
/// the frame's input events in the order they happened, each at its own position: a press and a
/// release between two frames are a click where they happened. Pointers (the mouse, or each
/// finger) raycast through every canvas's raycaster in sorting order; the topmost hit gets enter
/// and exit, down, up and click (only when pressed and released on the same object without a
/// drag), the drag events once the pointer passes the drag threshold, drop and scroll. Each event
/// goes to the nearest handler up the hierarchy. The selected object receives update-selected every
/// frame (with the keys and text since the last press or release, <see cref="SelectedInputEvents"/>)
/// and move, submit and cancel from the keys it leaves unused.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly Comparison<RaycastResult> TopmostFirst = CompareHits;

    private const uint ButtonKinds = (1u << (int)InputEventKind.PointerDown) | (1u << (int)InputEventKind.PointerUp);
    private const uint PointerKinds = ButtonKinds | (1u << (int)InputEventKind.PointerMove);
    private const uint KeyboardKinds = (1u << (int)InputEventKind.KeyDown) | (1u << (int)InputEventKind.KeyRepeat)
        | (1u << (int)InputEventKind.KeyUp) | (1u << (int)InputEventKind.Character);

    [Serialize]
    private int _dragThreshold = 10;

    [Serialize]
    private float _doubleClickTime = 0.3f;

    [Serialize]
    private bool _sendNavigationEvents = true;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<int> _seenFingers = [];
    private readonly List<int> _goneFingers = [];
    private readonly List<RaycastResult> _hits = [];
    private BaseEventData? _baseData;
    private AxisEventData? _axisData;
    private Action? _process;
    private SceneObject? _selected;
    private bool _selecting;
    private int _selectedStart;
    private int _selectedCount;

    /// <summary>The event system that processes input (the last one enabled).</summary>
    public static EventSystem? Current
    {
        get => Runtime.IsRunning ? Runtime.Current.UI.EventSystem : null;
        private set => Runtime.Current.UI.EventSystem = value;
    }

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public int DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = Math.Max(0, value);
    }

    public float DoubleClickTime
    {
        get => _doubleClickTime;
        set => _doubleClickTime = value;
    }

    public bool SendNavigationEvents
    {
        get => _sendNavigationEvents;
        set => _sendNavigationEvents = value;
    }

    public SceneObject? SelectedObject => EngineObject.IsAlive(_selected) ? _selected : null;

    public bool AlreadySelecting => _selecting;

    /// <summary>
    /// The input events the selected object handles in this update-selected pass, in arrival order:
    /// those since the last press or release of the pointer, as a click may change what is selected.
    /// Empty outside the pass.
    /// </summary>
    public ReadOnlySpan<InputEvent> SelectedInputEvents =>
        _selectedCount == 0 ? default : Runtime.Current.Input.Events.Slice(_selectedStart, _selectedCount);

    /// <summary>Makes an object the selected one, sending deselect to the old and select to the new.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (_selecting || obj == SelectedObject)
        {
            return;
        }

        _selecting = true;
        try
        {
            var data = BaseData();
            EventDispatch.Execute(SelectedObject, data, EventKind.Deselect);
            _selected = obj;
            EventDispatch.Execute(obj, data, EventKind.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every UI hit at a screen point, the topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = Runtime.Current.UI.Raycasters;
        for (var i = 0; i < raycasters.Count; i++)
        {
            raycasters[i].Raycast(screenPosition, results);
        }

        results.Sort(TopmostFirst);
    }

    /// <summary>
    /// Whether the pointer (the mouse, or a finger id) is over a UI graphic. Finger 0 is the mouse
    /// while the device reports no fingers of its own, as it is for <see cref="InputState.Touches"/>.
    /// </summary>
    public bool IsPointerOverUI(int pointerId = PointerEventData.MouseId)
    {
        if (pointerId == 0 && !Runtime.Current.Input.HasDeviceTouches)
        {
            pointerId = PointerEventData.MouseId;
        }

        return _pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is not null;
    }

    /// <summary>The state of a pointer, or null when it was never seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    protected override void OnEnable()
    {
        Current = this;
        _process ??= Process;
        Runtime.Current.Loop.AddSystem(FramePhase.PointerEvents, _process);
    }

    protected override void OnDisable()
    {
        Runtime.Current.Loop.RemoveSystem(FramePhase.PointerEvents, _process!);
        foreach (var data in _pointers.Values)
        {
            ExitAll(data);
        }

        if (Current == this)
        {
            Current = null;
        }
    }

    private void Process()
    {
        if (Current != this)
        {
            return;
        }

        var input = Runtime.Current.Input;
        var events = input.Events;
        var segment = 0;
        if (!input.HasDeviceTouches || input.GetMouseButton(0) || Contains(events, ButtonKinds))
        {
            var mouse = Pointer(PointerEventData.MouseId);
            if (!Contains(events, PointerKinds))
            {
                // Things may have moved under a still pointer.
                ProcessPointer(mouse, input.MousePosition, pressed: false, released: false, isTouch: false);
            }

            for (var i = 0; i < events.Length; i++)
            {
                ref readonly var e = ref events[i];
                switch (e.Kind)
                {
                    // Moves between two other events are judged at the last of them only.
                    case InputEventKind.PointerMove when i + 1 == events.Length || events[i + 1].Kind != InputEventKind.PointerMove:
                        ProcessPointer(mouse, e.Position, pressed: false, released: false, isTouch: false);
                        break;
                    case InputEventKind.PointerDown or InputEventKind.PointerUp when e.Button == 0:
                        // Keys typed before a press go to what was selected before it.
                        SendToSelected(segment, i, always: false);
                        segment = i + 1;
                        var down = e.Kind == InputEventKind.PointerDown;
                        ProcessPointer(mouse, e.Position, pressed: down, released: !down, isTouch: false);
                        break;
                    case InputEventKind.Wheel:
                        Scroll(mouse, e.Wheel);
                        break;
                }
            }
        }
        else
        {
            ProcessTouches(input);
        }

        SendToSelected(segment, events.Length, always: true);
    }

    /// <summary>Update-selected to the selected object, then navigation from the keys it left unused.</summary>
    private void SendToSelected(int start, int end, bool always)
    {
        var events = Runtime.Current.Input.Events[start..end];
        if (SelectedObject is not { } selected || (!always && !Contains(events, KeyboardKinds)))
        {
            return;
        }

        var data = BaseData();
        (_selectedStart, _selectedCount) = (start, end - start);
        try
        {
            EventDispatch.Execute(selected, data, EventKind.UpdateSelected);
        }
        finally
        {
            _selectedCount = 0;
        }

        if (_sendNavigationEvents && !data.Used && SelectedObject is not null)
        {
            ProcessNavigation(events);
        }
    }

    private void Scroll(PointerEventData data, Vector2 delta)
    {
        data.ScrollDelta = delta;
        EventDispatch.ExecuteUpHierarchy(data.PointerEnter, data, EventKind.Scroll);
        data.ScrollDelta = Vector2.Zero;
    }

    private static bool Contains(ReadOnlySpan<InputEvent> events, uint kinds)
    {
        foreach (ref readonly var e in events)
        {
            if ((kinds & (1u << (int)e.Kind)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private void ProcessTouches(InputState input)
    {
        _seenFingers.Clear();
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            _seenFingers.Add(touch.FingerId);
            var data = Pointer(touch.FingerId);
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            var pressed = touch.Phase == TouchPhase.Began || (!data.IsPressed && !released);
            ProcessPointer(data, touch.Position, pressed, released, isTouch: true);
        }

        // A finger that vanished without an end phase is released where it was last seen.
        _goneFingers.Clear();
        foreach (var (id, data) in _pointers)
        {
            if (id != PointerEventData.MouseId && data.IsPressed && !_seenFingers.Contains(id))
            {
                _goneFingers.Add(id);
            }
        }

        foreach (var id in _goneFingers)
        {
            var data = _pointers[id];
            ProcessPointer(data, data.Position, pressed: false, released: true, isTouch: true);
        }
    }

    private void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool isTouch)
    {
        data.Reset();
        data.Delta = pressed ? Vector2.Zero : position - data.Position;
        data.Position = position;
        data.Button = PointerButton.Left;
        RaycastAll(position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var current = data.PointerCurrentRaycast.SceneObject;

        if (!isTouch || !released)
        {
            UpdateEnterExit(data, current);
        }

        if (pressed)
        {
            Press(data, current);
        }

        if (released)
        {
            Release(data, current);
            if (isTouch)
            {
                ExitAll(data);
            }
        }
        else if (data.IsPressed)
        {
            Drag(data);
        }
    }

    private void Press(PointerEventData data, SceneObject? current)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        if (EventDispatch.FindHandler(current, EventKind.Select) != SelectedObject)
        {
            SetSelected(null);
        }

        var clickTarget = EventDispatch.FindHandler(current, EventKind.PointerClick);
        var pressed = EventDispatch.ExecuteUpHierarchy(current, data, EventKind.PointerDown) ?? clickTarget;
        var now = Time.UnscaledTimeSinceStart;
        data.ClickCount = pressed == data.LastPress && now - data.ClickTime < _doubleClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.ClickTarget = clickTarget;
        data.LastPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = EventDispatch.FindHandler(current, EventKind.Drag);
        if (data.PointerDrag is not null)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventKind.InitializePotentialDrag);
        }
    }

    private void Release(PointerEventData data, SceneObject? current)
    {
        if (!data.IsPressed)
        {
            return;
        }

        EventDispatch.Execute(data.PointerPress, data, EventKind.PointerUp);
        var clickHandler = EventDispatch.FindHandler(current, EventKind.PointerClick);
        if (data.EligibleForClick && clickHandler is not null && data.ClickTarget == clickHandler)
        {
            EventDispatch.Execute(clickHandler, data, EventKind.PointerClick);
        }

        if (data.PointerDrag is not null && data.Dragging)
        {
            EventDispatch.ExecuteUpHierarchy(current, data, EventKind.Drop);
        }

        data.IsPressed = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.ClickTarget = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventKind.EndDrag);
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null)
        {
            return;
        }

        if (!data.Dragging && (!data.UseDragThreshold || Vector2.DistanceSquared(data.PressPosition, data.Position) >= (float)_dragThreshold * _dragThreshold))
        {
            EventDispatch.Execute(data.PointerDrag, data, EventKind.BeginDrag);
            data.Dragging = true;
            data.EligibleForClick = false;
            if (data.PointerPress != data.PointerDrag)
            {
                EventDispatch.Execute(data.PointerPress, data, EventKind.PointerUp);
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        if (data.Dragging && data.IsPointerMoving)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventKind.Drag);
        }
    }

    /// <summary>Sends exit to what the pointer left and enter to what it moved onto, up to their common ancestor.</summary>
    private void UpdateEnterExit(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (old == target && (old is null || EngineObject.IsAlive(old)))
        {
            return;
        }

        if (target is null || old is null || !EngineObject.IsAlive(old))
        {
            ExitAll(data);
            if (target is null)
            {
                return;
            }
        }

        var common = CommonAncestor(data.PointerEnter, target);
        var hovered = data.HoveredList;
        for (var t = data.PointerEnter?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            EventDispatch.Execute(t.SceneObject, data, EventKind.PointerExit);
            hovered.Remove(t.SceneObject);
        }

        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            EventDispatch.Execute(t.SceneObject, data, EventKind.PointerEnter);
            hovered.Add(t.SceneObject);
        }
    }

    private static void ExitAll(PointerEventData data)
    {
        var hovered = data.HoveredList;
        for (var i = 0; i < hovered.Count; i++)
        {
            EventDispatch.Execute(hovered[i], data, EventKind.PointerExit);
        }

        hovered.Clear();
        data.PointerEnter = null;
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private void ProcessNavigation(ReadOnlySpan<InputEvent> events)
    {
        foreach (ref readonly var e in events)
        {
            if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyRepeat) || SelectedObject is not { } selected)
            {
                continue;
            }

            var direction = e.Key switch
            {
                KeyCode.LeftArrow => MoveDirection.Left,
                KeyCode.RightArrow => MoveDirection.Right,
                KeyCode.UpArrow => MoveDirection.Up,
                KeyCode.DownArrow => MoveDirection.Down,
                _ => MoveDirection.None,
            };
            if (direction != MoveDirection.None)
            {
                var axis = _axisData ??= new AxisEventData(this);
                axis.Reset();
                axis.MoveDirection = direction;
                axis.MoveVector = direction switch
                {
                    MoveDirection.Left => -Vector2.UnitX,
                    MoveDirection.Right => Vector2.UnitX,
                    MoveDirection.Up => new Vector2(0, 1),
                    _ => new Vector2(0, -1),
                };
                EventDispatch.Execute(selected, axis, EventKind.Move);
            }
            else if (e.Kind == InputEventKind.KeyDown && e.Key == KeyCode.Return)
            {
                EventDispatch.Execute(selected, BaseData(), EventKind.Submit);
            }
            else if (e.Kind == InputEventKind.KeyDown && e.Key == KeyCode.Escape)
            {
                EventDispatch.Execute(selected, BaseData(), EventKind.Cancel);
            }
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { PointerId = id };
            _pointers[id] = data;
        }

        return data;
    }

    private BaseEventData BaseData()
    {
        var data = _baseData ??= new BaseEventData(this);
        data.Reset();
        return data;
    }

    /// <summary>Overlays above camera canvases; then higher sorting layer, order, camera depth; then later drawn; then nearer.</summary>
    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        if (a.Raycaster != b.Raycaster)
        {
            var cameraA = a.Raycaster?.EventCamera;
            var cameraB = b.Raycaster?.EventCamera;
            if ((cameraA is null) != (cameraB is null))
            {
                return cameraA is null ? -1 : 1;
            }

            if (cameraA is not null && cameraB is not null && cameraA != cameraB)
            {
                return cameraB.Depth.CompareTo(cameraA.Depth);
            }

            var c = b.SortingLayer.CompareTo(a.SortingLayer);
            if (c != 0)
            {
                return c;
            }

            c = b.SortingOrder.CompareTo(a.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            c = a.Distance.CompareTo(b.Distance);
            if (c != 0)
            {
                return c;
            }
        }

        return b.Depth.CompareTo(a.Depth);
    }
}
