using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// An overlay that passes clicks to the first element beneath tagged <see cref="Tag"/>, and whole
/// drags (begin, moves, end) to the first one tagged "DragEvent" where the drag began; clicks wait
/// while a drag lasts.
/// </summary>
public sealed class EquipDetailPassEventUI : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string DragTag = "DragEvent";

    /// <summary>The tag clicks look for; it hides the object's own tag, as the scripts know it.</summary>
    public new string Tag = "ClickEvent";
    public bool isPointerClick;
    public bool isPointerDrag;
    public SceneObject? DragGO;

    private string _tag = string.Empty;
    private bool isDrag;

    public bool IsDrag => isDrag;

    /// <summary>Sends the event to the first element beneath tagged with the tag looked for now; returns it, or null.</summary>
    public SceneObject? PassEvent(PointerEventData data, EventKind kind)
    {
        var target = PassTarget.Find(data, _tag, SceneObject);
        if (target is not null)
        {
            EventDispatch.Execute(target, data, kind);
        }

        return target;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isPointerClick && !isDrag)
        {
            _tag = Tag;
            PassEvent(eventData, EventKind.PointerClick);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isPointerDrag)
        {
            return;
        }

        isDrag = true;
        _tag = DragTag;
        DragGO = PassEvent(eventData, EventKind.BeginDrag);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isPointerDrag)
        {
            return;
        }

        _tag = DragTag;
        if (DragGO is not null)
        {
            EventDispatch.Execute(DragGO, eventData, EventKind.Drag);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isPointerDrag)
        {
            return;
        }

        isDrag = false;
        _tag = DragTag;
        if (DragGO is not null)
        {
            EventDispatch.Execute(DragGO, eventData, EventKind.EndDrag);
            DragGO = null;
        }
    }
}
