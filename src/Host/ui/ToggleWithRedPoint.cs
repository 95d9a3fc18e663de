using Engine.UI;

namespace Host.UI;

/// <summary>A toggle whose marker (a red point: something new) shows only while it is off.</summary>
public sealed class ToggleWithRedPoint : Toggle, IPointerClickHandler
{
    public Graphic? background;

    /// <summary>The toggle's own click, then the marker shown exactly while it is off.</summary>
    public new void OnPointerClick(PointerEventData data)
    {
        base.OnPointerClick(data);
        if (background is not null)
        {
            background.SceneObject.SetActive(!IsOn);
        }
    }
}
