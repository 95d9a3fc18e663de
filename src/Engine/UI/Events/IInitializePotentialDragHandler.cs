namespace Engine.UI;

/// <summary>A press landed on a drag handler; dragging starts once the pointer passes the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData data);
}
