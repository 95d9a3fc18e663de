/*
 * Holds fixed layout sizes that LayoutUtility reads alongside those of the other layout elements
 * on the object. Nothing is computed here: each changed value marks the object's rect dirty, and
 * the next layout pass finds the tree to lay out from that rect. Enabling and disabling mark it
 * too, since a disabled element is left out of the combined sizes.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>Overrides the sizes layout sees for its object (a value below zero keeps what others say), or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, IRequiresRectTransform
{
    [Serialize]
    private bool _ignoreLayout;

    /// <summary>
    /// Any negative value means no opinion, while zero is a real answer that can override others;
    /// all six sizes start out silent.
    /// </summary>
    [Serialize]
    private float _minWidth = -1;

    [Serialize]
    private float _minHeight = -1;

    [Serialize]
    private float _preferredWidth = -1;

    [Serialize]
    private float _preferredHeight = -1;

    [Serialize]
    private float _flexibleWidth = -1;

    [Serialize]
    private float _flexibleHeight = -1;

    /// <summary>
    /// Starts one above the 0 that layout groups report, so a size set here wins over a group on
    /// the same object.
    /// </summary>
    [Serialize]
    private int _layoutPriority = 1;

    /// <summary>A layout group above places this object as if it were not there.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    /// <summary>
    /// The sizes are stored values, so neither input pass has anything to compute.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value costs no layout pass.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // An inactive object marks nothing. A group directly above notices a child being switched
        // on or off through its own signature, which includes each child's active flag.
        if (SceneObject.ActiveInHierarchy && Transform is RectTransform rect)
        {
            Runtime.Current.UI.MarkLayoutDirty(rect);
        }
    }
}
