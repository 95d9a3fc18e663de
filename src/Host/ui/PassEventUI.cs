using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// An overlay that lets pointer events through to the first element beneath it tagged
/// "ClickEvent" (under <see cref="limitPanel"/> when set), and drags to the scroll view above it,
/// so a list stays scrollable under a layer that catches the touches.
/// </summary>
public sealed class PassEventUI : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string ClickTag = "ClickEvent";

    public bool isPointerClick;
    public bool isPointerDown;
    public bool isPointerUp;
    public bool isDragging;
    public Transform? limitPanel;
    public SceneObject? lastItem;
    public ScrollView? scrollRect;

    /// <summary>Sends the event to the first tagged element beneath, which becomes <see cref="lastItem"/>; only that one gets it.</summary>
    public void PassEvent(PointerEventData data, EventKind kind)
    {
        var target = PassTarget.Find(data, ClickTag, SceneObject, limitPanel);
        if (target is null)
        {
            return;
        }

        lastItem = target;
        EventDispatch.Execute(target, data, kind);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isDragging = false;
        if (isPointerDown)
        {
            PassEvent(eventData, EventKind.PointerDown);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isPointerUp)
        {
            PassEvent(eventData, EventKind.PointerUp);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isPointerClick && !isDragging)
        {
            PassEvent(eventData, EventKind.PointerClick);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isDragging = false;
        if (isPointerClick && lastItem is not null)
        {
            EventDispatch.Execute(lastItem, eventData, EventKind.PointerExit);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        PassEvent(eventData, EventKind.BeginDrag);
        scrollRect?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        PassEvent(eventData, EventKind.Drag);
        scrollRect?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        PassEvent(eventData, EventKind.EndDrag);
        scrollRect?.OnEndDrag(eventData);
    }

    protected override void OnStart() => scrollRect = Transform.Parent?.SceneObject.GetComponentInParent<ScrollView>();
}
