namespace Engine.Text;

/// <summary>Where text (or a layout group's children) sits in its rect: row (upper, middle, lower) and column.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
