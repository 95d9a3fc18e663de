namespace Engine.UI;

/// <summary>A button or finger went down over the object.</summary>
public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData data);
}
