/*
 * Turns each UI event callback on one object into a lookup in a shared list. The handler methods
 * only name their kind and hand over to Fire, which walks Entries and invokes the matching
 * callbacks. Wants reads that same list to answer the filter question, so adding or removing an
 * entry changes both what is accepted and what is called. EntryFor is the way to get an entry to
 * attach listeners to from code.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Calls listeners for chosen events on its object: each entry pairs an event kind with a list of
/// listeners (bound in a prefab or added at run time). Only kinds with an entry are taken, so
/// other events still reach handlers further up.
/// </summary>
public sealed class EventTrigger : Component,
    IEventFilter,
    IPointerEnterHandler,
    IPointerExitHandler,
    IPointerDownHandler,
    IPointerUpHandler,
    IPointerClickHandler,
    IInitializePotentialDragHandler,
    IBeginDragHandler,
    IDragHandler,
    IEndDragHandler,
    IDropHandler,
    IScrollHandler,
    ISelectHandler,
    IDeselectHandler,
    IUpdateSelectedHandler,
    IMoveHandler,
    ISubmitHandler,
    ICancelHandler
{
    /// <summary>
    /// Order matters only among entries of equal kind. Nothing here enforces one entry per kind:
    /// with two Drag entries, EntryFor returns the first, while Fire invokes both in list order.
    /// </summary>
    public List<EventTriggerEntry> Entries = [];

    /// <summary>The entry of a kind, added when missing.</summary>
    public EventTriggerEntry EntryFor(EventKind kind)
    {
        foreach (var e in Entries)
        {
            if (e.Kind == kind)
            {
                return e;
            }
        }

        var entry = new EventTriggerEntry { Kind = kind };
        Entries.Add(entry);
        return entry;
    }

    /// <summary>
    /// Tests for an entry, not for listeners, so a kind counts as wanted as soon as EntryFor has
    /// created its still empty entry.
    /// </summary>
    public bool Wants(EventKind kind)
    {
        foreach (var e in Entries)
        {
            if (e.Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    public void OnPointerEnter(PointerEventData data) => Fire(EventKind.PointerEnter, data);

    public void OnPointerExit(PointerEventData data) => Fire(EventKind.PointerExit, data);

    public void OnPointerDown(PointerEventData data) => Fire(EventKind.PointerDown, data);

    public void OnPointerUp(PointerEventData data) => Fire(EventKind.PointerUp, data);

    public void OnPointerClick(PointerEventData data) => Fire(EventKind.PointerClick, data);

    public void OnInitializePotentialDrag(PointerEventData data) => Fire(EventKind.InitializePotentialDrag, data);

    public void OnBeginDrag(PointerEventData data) => Fire(EventKind.BeginDrag, data);

    public void OnDrag(PointerEventData data) => Fire(EventKind.Drag, data);

    public void OnEndDrag(PointerEventData data) => Fire(EventKind.EndDrag, data);

    public void OnDrop(PointerEventData data) => Fire(EventKind.Drop, data);

    public void OnScroll(PointerEventData data) => Fire(EventKind.Scroll, data);

    public void OnSelect(BaseEventData data) => Fire(EventKind.Select, data);

    public void OnDeselect(BaseEventData data) => Fire(EventKind.Deselect, data);

    public void OnUpdateSelected(BaseEventData data) => Fire(EventKind.UpdateSelected, data);

    public void OnMove(AxisEventData data) => Fire(EventKind.Move, data);

    public void OnSubmit(BaseEventData data) => Fire(EventKind.Submit, data);

    public void OnCancel(BaseEventData data) => Fire(EventKind.Cancel, data);

    private void Fire(EventKind kind, BaseEventData data)
    {
        // A listener must not add or remove entries during this loop, since a List enumerator
        // throws once its list changes; calling EntryFor for a kind already present only reads.
        foreach (var e in Entries)
        {
            if (e.Kind == kind)
            {
                e.Callback.Invoke(data);
            }
        }
    }
}
