namespace Engine.UI;

/// <summary>The button or finger that went down over the object was released.</summary>
public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData data);
}
