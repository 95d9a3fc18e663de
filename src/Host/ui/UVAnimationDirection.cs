namespace Host.UI;

/// <summary>The order of a sprite sheet's rows: from the top row down, or from the bottom row up.</summary>
public enum UVAnimationDirection
{
    LeftTopToRightDown = 0,
    LeftDownToRightTop = 1,
}
