namespace Engine.UI;

/// <summary>The pointer passed the drag threshold.</summary>
public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData data);
}
