/*
 * Turns pointer callbacks into text in one static list, so a test can compare the order of events
 * across several objects. Entries outlive the scene, so a test clears the list before it reads it.
 * The component is itself a handler, so presses and clicks from children without one end here.
 */
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event its object receives into a shared journal as "name.kind".</summary>
internal sealed class EventJournal : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public static readonly List<string> Entries = [];

    public void OnPointerEnter(PointerEventData data) => Write("enter");

    public void OnPointerExit(PointerEventData data) => Write("exit");

    public void OnPointerDown(PointerEventData data) => Write("down");

    public void OnPointerUp(PointerEventData data) => Write("up");

    public void OnPointerClick(PointerEventData data) => Write("click");

    public void OnBeginDrag(PointerEventData data) => Write("begindrag");

    public void OnDrag(PointerEventData data) => Write("drag");

    public void OnEndDrag(PointerEventData data) => Write("enddrag");

    public void OnDrop(PointerEventData data) => Write("drop");

    /// <summary>
    /// Pressing an object named "a" adds "a.down".
    /// </summary>
    private void Write(string kind) => Entries.Add($"{Name}.{kind}");
}
