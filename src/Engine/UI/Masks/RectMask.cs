using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Clips everything below to this rect by scissor, culls graphics wholly outside it, and stops
/// pointers outside it from reaching them.
/// </summary>
public sealed class RectMask : Component, IRequiresRectTransform
{
    public RectTransform RectTransform => (RectTransform)Transform;
}
