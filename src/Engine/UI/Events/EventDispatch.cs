/*
 * Routes one event, named by an EventKind, to components through their handler interfaces. Execute
 * addresses a single object and passes each of its enabled handlers to Deliver, which casts the
 * data and makes the call. ExecuteUpHierarchy first picks the object with FindHandler, which
 * climbs the parents asking HasHandler and Handles, and then calls Execute on that object alone.
 * The class keeps no state, so the caller owns the event data and resets it between uses. Handles
 * and Deliver each switch over the kinds, and a new kind needs a case in both.
 */
using Engine.Scene;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// Sends a UI event to the handlers of an object: to every enabled component on it that implements
/// the event's handler interface, or to the nearest object up the hierarchy that has one.
/// </summary>
public static class EventDispatch
{
    /// <summary>Sends the event to the object's own handlers; true when at least one took it.</summary>
    public static bool Execute(SceneObject? target, BaseEventData data, EventKind kind)
    {
        // A target may have been destroyed or deactivated since the caller stored it, for example
        // between a press and its release, so this is checked at each send.
        if (target is null || !EngineObject.IsAlive(target) || !target.ActiveInHierarchy)
        {
            return false;
        }

        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The enabled state is read just before each delivery, so a handler that disables a
            // later component on the same object keeps the event from it.
            if (c is IEventHandler handler && c.IsActiveAndEnabled)
            {
                try
                {
                    // The compound assignment still calls Deliver once handled is true; a
                    // short-circuiting || would stop at the first handler that took the event.
                    handled |= Deliver(handler, data, kind);
                }
                catch (Exception e)
                {
                    // Catching inside the loop lets the remaining components get the event and
                    // keeps the exception from ending the caller's input processing. A handler
                    // that threw still counts as having taken the event.
                    Log.Exception(e, $"in the {kind} handler of '{target.Name}'");
                    handled = true;
                }
            }
        }

        return handled;
    }

    /// <summary>Sends the event to the nearest object at or above the start that handles it; returns that object.</summary>
    public static SceneObject? ExecuteUpHierarchy(SceneObject? start, BaseEventData data, EventKind kind)
    {
        // The event does not bubble: one object is chosen before any handler runs, and its
        // ancestors get nothing. That object is returned whatever Execute reports; EventSystem
        // keeps it as the pressed object.
        var target = FindHandler(start, kind);
        if (target is not null)
        {
            Execute(target, data, kind);
        }

        return target;
    }

    /// <summary>The nearest object at or above the start with an enabled handler of the event.</summary>
    public static SceneObject? FindHandler(SceneObject? start, EventKind kind)
    {
        if (start is null || !EngineObject.IsAlive(start))
        {
            return null;
        }

        // The walk includes the start and passes over objects without a handler. For a label
        // inside a button, both a press on the label and a release on the button's background find
        // the button, so the two compare equal and make a click.
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler(t.SceneObject, kind))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Asks without sending anything, and stops at the first enabled component that qualifies.
    /// </summary>
    public static bool HasHandler(SceneObject obj, EventKind kind)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IEventHandler handler && components[i].IsActiveAndEnabled && Handles(handler, kind))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A handler that is also an IEventFilter must want the kind as well as implement its
    /// interface; without a filter the interface alone decides. A value outside the listed kinds
    /// gives false.
    /// </summary>
    public static bool Handles(IEventHandler handler, EventKind kind) => (handler is not IEventFilter filter || filter.Wants(kind)) && kind switch
    {
        EventKind.PointerEnter => handler is IPointerEnterHandler,
        EventKind.PointerExit => handler is IPointerExitHandler,
        EventKind.PointerDown => handler is IPointerDownHandler,
        EventKind.PointerUp => handler is IPointerUpHandler,
        EventKind.PointerClick => handler is IPointerClickHandler,
        EventKind.InitializePotentialDrag => handler is IInitializePotentialDragHandler,
        EventKind.BeginDrag => handler is IBeginDragHandler,
        EventKind.Drag => handler is IDragHandler,
        EventKind.EndDrag => handler is IEndDragHandler,
        EventKind.Drop => handler is IDropHandler,
        EventKind.Scroll => handler is IScrollHandler,
        EventKind.Select => handler is ISelectHandler,
        EventKind.Deselect => handler is IDeselectHandler,
        EventKind.UpdateSelected => handler is IUpdateSelectedHandler,
        EventKind.Move => handler is IMoveHandler,
        EventKind.Submit => handler is ISubmitHandler,
        EventKind.Cancel => handler is ICancelHandler,
        _ => false,
    };

    /// <summary>
    /// Returns true when the handler implements the interface and its method returned, whether or
    /// not it called Use on the data. The interface is tested before the cast, so data of the wrong
    /// type throws only when there is a handler to call, and Execute logs that.
    /// </summary>
    private static bool Deliver(IEventHandler handler, BaseEventData data, EventKind kind)
    {
        switch (kind)
        {
            // EventSystem sends enter and exit with Execute to each object between the hit and the
            // common ancestor, so parents hear of them without a search up the hierarchy.
            case EventKind.PointerEnter:
                if (handler is IPointerEnterHandler pointerEnter)
                {
                    pointerEnter.OnPointerEnter((PointerEventData)data);
                    return true;
                }

                return false;
            case EventKind.PointerExit:
                if (handler is IPointerExitHandler pointerExit)
                {
                    pointerExit.OnPointerExit((PointerEventData)data);
                    return true;
                }

                return false;
            case EventKind.PointerDown:
                if (handler is IPointerDownHandler pointerDown)
                {
                    pointerDown.OnPointerDown((PointerEventData)data);
                    return true;
                }

                return false;
            // Goes to the object that was pressed, even if the pointer has since left it. It comes
            // early when a drag begins on a different object.
            case EventKind.PointerUp:
                if (handler is IPointerUpHandler pointerUp)
                {
                    pointerUp.OnPointerUp((PointerEventData)data);
                    return true;
                }

                return false;
            case EventKind.PointerClick:
                if (handler is IPointerClickHandler pointerClick)
                {
                    pointerClick.OnPointerClick((PointerEventData)data);
                    return true;
                }

                return false;
            // Sent during the press, before any movement, so the handler can still change
            // UseDragThreshold for this drag.
            case EventKind.InitializePotentialDrag:
                if (handler is IInitializePotentialDragHandler initializePotentialDrag)
                {
                    initializePotentialDrag.OnInitializePotentialDrag((PointerEventData)data);
                    return true;
                }

                return false;
            // EventSystem looks up the drag target by the Drag kind, so an object that handles
            // BeginDrag or EndDrag but not Drag is not chosen.
            case EventKind.BeginDrag:
                if (handler is IBeginDragHandler beginDrag)
                {
                    beginDrag.OnBeginDrag((PointerEventData)data);
                    return true;
                }

                return false;
            case EventKind.Drag:
                if (handler is IDragHandler drag)
                {
                    drag.OnDrag((PointerEventData)data);
                    return true;
                }

                return false;
            case EventKind.EndDrag:
                if (handler is IEndDragHandler endDrag)
                {
                    endDrag.OnEndDrag((PointerEventData)data);
                    return true;
                }

                return false;
            // Goes to the object under the pointer at release, not the dragged one, and is sent
            // before EndDrag.
            case EventKind.Drop:
                if (handler is IDropHandler drop)
                {
                    drop.OnDrop((PointerEventData)data);
                    return true;
                }

                return false;
            // ScrollDelta is set only for this delivery and zeroed afterwards, so a handler has to
            // read it during the call.
            case EventKind.Scroll:
                if (handler is IScrollHandler scroll)
                {
                    scroll.OnScroll((PointerEventData)data);
                    return true;
                }

                return false;
            case EventKind.Select:
                if (handler is ISelectHandler select)
                {
                    select.OnSelect((BaseEventData)data);
                    return true;
                }

                return false;
            // Deselect arrives while the old object is still the selected one, and Select after
            // the new one has been stored, so SelectedObject on the data names the receiver in
            // both.
            case EventKind.Deselect:
                if (handler is IDeselectHandler deselect)
                {
                    deselect.OnDeselect((BaseEventData)data);
                    return true;
                }

                return false;
            // Calling Use on this data stops EventSystem from turning the same keys into move,
            // submit or cancel.
            case EventKind.UpdateSelected:
                if (handler is IUpdateSelectedHandler updateSelected)
                {
                    updateSelected.OnUpdateSelected((BaseEventData)data);
                    return true;
                }

                return false;
            // Move is the one kind that needs AxisEventData; the pointer kinds need
            // PointerEventData and the rest accept the base type.
            case EventKind.Move:
                if (handler is IMoveHandler move)
                {
                    move.OnMove((AxisEventData)data);
                    return true;
                }

                return false;
            case EventKind.Submit:
                if (handler is ISubmitHandler submit)
                {
                    submit.OnSubmit((BaseEventData)data);
                    return true;
                }

                return false;
            case EventKind.Cancel:
                if (handler is ICancelHandler cancel)
                {
                    cancel.OnCancel((BaseEventData)data);
                    return true;
                }

                return false;
            // A kind without a case counts as not taken, so Execute returns false for it rather
            // than failing.
            default:
                return false;
        }
    }
}
