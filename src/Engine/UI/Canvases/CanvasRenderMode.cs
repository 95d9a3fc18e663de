namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over every camera in screen pixels.</summary>
    Overlay,

    /// <summary>Placed in front of a camera at the plane distance and sorted with its world renderers.</summary>
    Camera,
}
