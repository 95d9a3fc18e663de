namespace Engine.UI;

/// <summary>The scroll wheel moved over the object.</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData data);
}
