/*
 * Holds one delegate slot per pointer event: a setter fills the slot, and the matching handler
 * method invokes it with the event data or does nothing while it is null. The slots are
 * independent, so a drag handler can be set without a click handler. Clear empties all six
 * together.
 */
using Engine.Scene;
using Engine.UI;

namespace Host.ScriptComponents;

/// <summary>
/// Passes the pointer events of its object to handlers the scripts set: begin drag, drag, end drag,
/// down, up and click. The handlers can be called directly too, with event data of the caller's.
/// </summary>
public class LuaEventTriggerBase : Component, IBeginDragHandler, IEndDragHandler, IDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    protected UIEventDelegate? onBeginDragAction;
    protected UIEventDelegate? onDragAction;
    protected UIEventDelegate? onEndDragAction;
    protected UIEventDelegate? onPointDownAction;
    protected UIEventDelegate? onPointUpAction;
    protected UIEventDelegate? onPointClickAction;

    /// <summary>
    /// Assignment replaces the former handler instead of adding to it: after setting a and then b,
    /// only b runs.
    /// </summary>
    public void SetOnBeginDrag(UIEventDelegate action) => onBeginDragAction = action;

    public void SetOnDrag(UIEventDelegate action) => onDragAction = action;

    public void SetOnEndDrag(UIEventDelegate action) => onEndDragAction = action;

    public void SetOnPointDown(UIEventDelegate action) => onPointDownAction = action;

    public void SetOnPointUp(UIEventDelegate action) => onPointUpAction = action;

    public void SetOnPointClick(UIEventDelegate action) => onPointClickAction = action;

    /// <summary>
    /// Lets go of the script handlers; the component still implements the handler interfaces, so
    /// setting one again makes its event work.
    /// </summary>
    public void Clear()
    {
        onBeginDragAction = null;
        onDragAction = null;
        onEndDragAction = null;
        onPointDownAction = null;
        onPointUpAction = null;
        onPointClickAction = null;
    }

    /// <summary>
    /// The null-conditional call reads the field once, so a handler that clears or replaces itself
    /// while running does not disturb the call in progress.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => onBeginDragAction?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDragAction?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDragAction?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => onPointDownAction?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointUpAction?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onPointClickAction?.Invoke(eventData);
}
