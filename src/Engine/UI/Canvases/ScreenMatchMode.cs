namespace Engine.UI;

/// <summary>How a canvas scaler turns the screen's size against its reference resolution into one scale.</summary>
public enum ScreenMatchMode
{
    /// <summary>Follows the width, the height, or a blend of both by the scaler's match value.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: the whole reference area stays on screen and the canvas grows along the longer side.</summary>
    Expand,

    /// <summary>The larger of the two ratios: the canvas never exceeds the reference along either side and crops along the longer side.</summary>
    Shrink,
}
