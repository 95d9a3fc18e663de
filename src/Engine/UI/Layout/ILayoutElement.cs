namespace Engine.UI;

/// <summary>
/// Something with a size that layout groups ask for: minimum, preferred and flexible sizes per axis
/// (negative when it has no opinion). Layout computes horizontal inputs first, lays out widths,
/// then computes vertical inputs (a text's height depends on its width) and lays out heights.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>When several elements on one object answer, the highest priority wins.</summary>
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
