using System.Numerics;

namespace Engine.UI;

/// <summary>A navigation move: the pressed direction as a vector and as a named direction.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDirection { get; set; }
}
