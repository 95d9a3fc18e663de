namespace Engine.UI;

/// <summary>Pressed and released over the same object without dragging.</summary>
public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData data);
}
