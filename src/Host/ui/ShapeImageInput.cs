using Engine.Scene;

namespace Host.UI;

/// <summary>Hands one set of corner offsets to every <see cref="ShapeImage"/> below it.</summary>
public sealed class ShapeImageInput : Component
{
    public float leftTop;
    public float rightTop;
    public float rightDown;
    public float leftDown;

    /// <summary>Copies the offsets to every active shaped image in the hierarchy and rebuilds them.</summary>
    public void UpdateChildren()
    {
        foreach (var image in GetComponentsInChildren<ShapeImage>())
        {
            image.leftTop = leftTop;
            image.rightTop = rightTop;
            image.rightDown = rightDown;
            image.leftDown = leftDown;
            image.Enabled = false;
            image.Enabled = true;
        }
    }
}
