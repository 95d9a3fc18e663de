/*
 * Lists a camera's clearing choices; Camera starts with SolidColor.
 */
namespace Engine.Rendering;

public enum CameraClearFlags
{
    SolidColor,
    DepthOnly,
    Nothing,
}
