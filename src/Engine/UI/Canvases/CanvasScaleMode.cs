namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor.</summary>
    ConstantPixelSize,

    /// <summary>Scales so a layout made for the reference resolution fits any screen.</summary>
    ScaleWithScreenSize,
}
