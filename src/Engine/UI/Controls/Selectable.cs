/*
 * Tracks pointer and selection flags for a control and shows the state they add up to. The event
 * handlers set a flag and call RefreshState, which takes the state from CurrentState, remembers it
 * and fades the target graphic's tint. OnLateUpdate compares the remembered state with the current
 * one to catch changes that came without an event. While enabled, the control is in the runtime's
 * list of selectables, which FindSelectable searches when OnMove passes the selection to a
 * neighbour.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Base of controls: interactable (also through canvas groups), selectable by pointer or
/// navigation, and showing normal, highlighted, pressed, selected and disabled states by tinting
/// a target graphic.
/// </summary>
public class Selectable : Component, IRequiresRectTransform,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    [Serialize]
    private bool _interactable = true;

    [Serialize]
    private SelectableTransition _transition = SelectableTransition.ColorTint;

    [Serialize]
    private ColorBlock _colors = ColorBlock.Default;

    [Serialize]
    private Graphic? _targetGraphic;

    [Serialize]
    private bool _navigation = true;

    /// <summary>
    /// The last state shown; -1 stands for nothing shown yet.
    /// </summary>
    private SelectionState _shownState = (SelectionState)(-1);

    /// <summary>Enabled controls, for navigation.</summary>
    public static IReadOnlyList<Selectable> All => Runtime.Current.UI.Selectables;

    public RectTransform RectTransform => (RectTransform)Transform;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            // The field is already updated here, so a refresh triggered by the deselection shows
            // the disabled state and not a brief normal one.
            if (!value && EventSystem.Current?.SelectedObject == SceneObject)
            {
                EventSystem.Current.SetSelected(null);
            }

            RefreshState(instant: false);
        }
    }

    public SelectableTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            RefreshState(instant: true);
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            RefreshState(instant: true);
        }
    }

    /// <summary>The graphic tinted by the transition (by default the graphic on this object).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            RefreshState(instant: true);
        }
    }

    /// <summary>Whether arrow keys move the selection from this control to its neighbours.</summary>
    public bool Navigation
    {
        get => _navigation;
        set => _navigation = value;
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>
    /// The order is the priority: disabled hides the other states, and a selected control under the
    /// pointer shows as selected, not highlighted.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select()
    {
        var events = EventSystem.Current;
        // A selection change already under way is left to finish, so a call from inside a select
        // or deselect handler does nothing.
        if (events is not null && !events.AlreadySelecting)
        {
            events.SetSelected(SceneObject);
        }
    }

    /// <summary>The nearest enabled, interactable control in a direction from this one.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        // A zero direction becomes NaN here; no score then beats the start value and the result is
        // null.
        direction = Vector2.Normalize(direction);
        var from = Center(this);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var other in Runtime.Current.UI.Selectables)
        {
            if (other == this || !other._navigation || !other.IsInteractable())
            {
                continue;
            }

            var offset = Center(other) - from;
            var along = Vector2.Dot(direction, offset);
            // Skips controls behind or exactly beside this one. One with the same centre has a
            // zero offset and is skipped too, which keeps the division below from being 0 / 0.
            if (along <= 0f)
            {
                continue;
            }

            // Equals the cosine of the angle divided by the distance, so near and straight ahead
            // both count. Looking right, a control at (100, 0) scores 0.01 and one at (40, 40)
            // scores 40 / 3200 = 0.0125, so the closer diagonal one wins.
            var score = along / offset.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        // A held press is not cleared, so the control keeps its pressed look while the pointer is
        // dragged off it, until the release.
        IsPointerInside = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (data.Button != PointerButton.Left)
        {
            return;
        }

        if (IsInteractable() && _navigation)
        {
            Select();
        }

        // Set even when the control is not interactable; CurrentState checks for disabled first,
        // so the press doesn't show.
        IsPointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        if (data.Button != PointerButton.Left)
        {
            return;
        }

        IsPointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnSelect(BaseEventData data)
    {
        HasSelection = true;
        RefreshState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData data)
    {
        HasSelection = false;
        RefreshState(instant: false);
    }

    public virtual void OnMove(AxisEventData data)
    {
        if (!_navigation)
        {
            return;
        }

        var next = FindSelectable(data.MoveVector);
        // The event is marked as used only when there is a neighbour to move to.
        if (next is not null)
        {
            data.Use();
            next.Select();
        }
    }

    /// <summary>
    /// Looks for a graphic on this object only when none was assigned.
    /// </summary>
    protected override void OnCreate() => _targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        Runtime.Current.UI.AddSelectable(this);
        // Forgets the old state and shows the current one without a fade, so the control doesn't
        // appear in a stale colour.
        _shownState = (SelectionState)(-1);
        RefreshState(instant: true);
    }

    protected override void OnDisable()
    {
        Runtime.Current.UI.RemoveSelectable(this);
        // The matching exit, release or deselect may not arrive while disabled, so the flags are
        // cleared here to keep the control from coming back pressed or highlighted.
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        _shownState = (SelectionState)(-1);
        if (_transition == SelectableTransition.ColorTint)
        {
            _targetGraphic?.CrossFadeColor(Maths.Color.White, 0f);
        }
    }

    /// <summary>Canvas groups above may change without telling; the state is checked once a frame.</summary>
    protected override void OnLateUpdate()
    {
        if (CurrentState != _shownState)
        {
            RefreshState(instant: false);
        }
    }

    /// <summary>Shows the current state; controls with more visuals add theirs.</summary>
    protected virtual void RefreshState(bool instant)
    {
        // Nothing is shown or remembered while inactive; OnEnable shows the state later.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var state = CurrentState;
        // Remembered even when no tint is applied. An override that skips this base method leaves
        // it outdated, and OnLateUpdate then calls RefreshState every frame.
        _shownState = state;
        if (_transition == SelectableTransition.ColorTint && _targetGraphic is not null)
        {
            // Ignores the time scale, so controls in a paused game still fade.
            _targetGraphic.CrossFadeColor(_colors.ColorOf(state) * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration, ignoreTimeScale: true);
        }
    }

    private static Vector2 Center(Selectable s)
    {
        // The rect's centre is taken to world space, so controls under different parents can be
        // compared; depth is dropped.
        var r = s.RectTransform.Rect;
        var p = s.Transform.TransformPoint(new Vector3(r.Center, 0));
        return new Vector2(p.X, p.Y);
    }
}
