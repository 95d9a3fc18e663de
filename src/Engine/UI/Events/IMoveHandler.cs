namespace Engine.UI;

/// <summary>A navigation direction was pressed while the object is selected.</summary>
public interface IMoveHandler : IEventHandler
{
    void OnMove(AxisEventData data);
}
