namespace Engine.UI;

/// <summary>The drag ended.</summary>
public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData data);
}
