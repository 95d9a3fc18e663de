namespace Host.UI;

/// <summary>The axis a nested scroll view keeps for itself.</summary>
public enum Direction
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>Every drag goes to the parent.</summary>
    All = 2,
}
