namespace Engine.Tween;

/// <summary>Which components of a vector tween move; the others keep whatever value they have.</summary>
[Flags]
public enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    W = 8,
    All = X | Y | Z | W,
}
