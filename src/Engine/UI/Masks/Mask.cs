using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Clips everything below to the shape of the graphic on this object through the stencil buffer:
/// the graphic writes the stencil, the children draw where it was written, and the graphic takes
/// its shape away again after them. Pointers outside the mask's rect do not reach the children.
/// </summary>
public sealed class Mask : Component, IRequiresRectTransform
{
    [Serialize]
    private bool _showMaskGraphic = true;

    /// <summary>Whether the mask's own graphic is drawn as well as written to the stencil.</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            _showMaskGraphic = value;
            GetComponent<Graphic>()?.SetMaterialDirty();
        }
    }

    public Graphic? Graphic => GetComponent<Graphic>();
}
