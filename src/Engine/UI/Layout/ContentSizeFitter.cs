/*
 * Resizes its own rect, one axis at a time, to the size LayoutUtility combines from the layout
 * elements on the same object. The rebuilder calls the horizontal step before vertical inputs are
 * computed, so a height that depends on the width is read after the width is final.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>Sizes its own rect to the minimum or preferred size of what is on it (a text, a layout group).</summary>
public sealed class ContentSizeFitter : LayoutController
{
    [Serialize]
    private FitMode _horizontalFit;

    [Serialize]
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    /// <summary>
    /// Axis 0 is width and axis 1 is height, as in all the layout helpers.
    /// </summary>
    public override void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public override void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(RectTransform, axis) : LayoutUtility.GetPreferredSize(RectTransform, axis);
        RectTransform.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
