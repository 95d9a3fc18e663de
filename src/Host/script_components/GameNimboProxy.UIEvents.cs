using System.Numerics;
using Engine.UI;

namespace Host.ScriptComponents;

/// <summary>
/// Which control an event object belongs to, told by its value type: the toolkit's controls each
/// carry one kind of value, except the scrollbar and the slider, which both carry a float.
/// </summary>
public static partial class GameNimboProxy
{
    public static bool IsButtonClickedEvent(UIEventBase? e) => e is UIEvent;

    public static bool IsToggleEvent(UIEventBase? e) => e is UIEvent<bool>;

    public static bool IsScrollEvent(UIEventBase? e) => e is UIEvent<float>;

    public static bool IsSliderEvent(UIEventBase? e) => e is UIEvent<float>;

    public static bool IsScrollRectEvent(UIEventBase? e) => e is UIEvent<Vector2>;

    public static bool IsInputFieldEvent(UIEventBase? e) => e is UIEvent<string>;
}
