/*
 * Does the arithmetic shared by rows and columns, one axis per call. CalculateAlongAxis turns the
 * children's sizes into this group's minimum, preferred and flexible totals; SetChildrenAlongAxis
 * then reads those totals back to divide the actual rect among the same children. For a given axis
 * the first must therefore run before the second, and both use the child list collected by the
 * horizontal input pass. Both read children through ChildSizes with the same flags, so the totals
 * match the slots handed out later.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>A row or column of children: spacing, whether it sizes them, and whether they share spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialize]
    private float _spacing;

    [Serialize]
    private bool _childForceExpandWidth = true;

    [Serialize]
    private bool _childForceExpandHeight = true;

    [Serialize]
    private bool _childControlWidth = true;

    [Serialize]
    private bool _childControlHeight = true;

    [Serialize]
    private bool _reverseArrangement;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Children take a share of spare width even without a flexible width of their own.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    /// <summary>The group sets children's widths from their layout sizes; otherwise it only places them.</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    /// <summary>Lays children out last first.</summary>
    public bool ReverseArrangement
    {
        get => _reverseArrangement;
        set => Set(ref _reverseArrangement, value);
    }

    /// <summary>Sums (along the group's direction) or takes the largest (across it) of the children's sizes.</summary>
    protected void CalculateAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var totalMin = (float)padding;
        var totalPreferred = (float)padding;
        var totalFlexible = 0f;
        // True when the axis runs across the arrangement: a row (isVertical false) measured on
        // axis 1, or a column (isVertical true) measured on axis 0.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the arrangement the children overlap in extent, so the largest one
                // decides. Padding is added to each candidate because the running total already
                // starts at the padding.
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a gap after every child, one too many: three children of 10 with spacing 5
        // sum to 45, and 40 is right. The count check leaves an empty group at just its padding.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        // Keeps preferred at or above minimum, the order that the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places (and, when controlling, sizes) the children along one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        if (alongOtherAxis)
        {
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var space = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                // The offset already includes the leading padding, and moves the slot by the
                // alignment when it is smaller than the room inside.
                var start = GetStartOffset(axis, space);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, space);
                }
                else
                {
                    // An uncontrolled child keeps its size and is aligned inside its slot: a child
                    // of 40 in a slot of 100 at alignment 0.5 moves in by 30.
                    var inCell = (space - Axis(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + inCell);
                }
            }

            return;
        }

        var pos = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexibleMultiplier = 0f;
        // The totals include padding, so they are compared with the full size and not with
        // innerSize.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
            {
                // Nobody can absorb the spare room, so the whole block shifts by the alignment.
                // Padding is taken off here because GetStartOffset adds it again.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Spare room per unit of flexible size: with 60 spare and a total of 3, each unit
                // is worth 20, so a child with flexible 2 grows by 40.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minMaxLerp = 0f;
        // Equal totals would divide by zero below; leaving the factor at 0 then gives each child
        // its minimum.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // How far the rect lies between the minimum and preferred totals. With totals 100 and
            // 200 and a size of 150 this is 0.5, so a child with minimum 20 and preferred 60 gets
            // 40. Below the minimum total it stays 0 and the children run past the rect rather
            // than shrink further.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        for (var n = 0; n < children.Count; n++)
        {
            // Reversing changes only which child is taken next; positions still advance from the
            // left or top.
            var child = children[_reverseArrangement ? children.Count - 1 - n : n];
            ChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var inCell = (childSize - Axis(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + inCell);
            }

            // Advances by the slot and not by the child's own size, so an uncontrolled child
            // smaller than its slot still leaves the next one in the right place.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Gives the one view of a child's sizes that both the measuring and the placing pass use; a
    /// change here affects both.
    /// </summary>
    private static void ChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = Axis(child.SizeDelta, axis);
            // Minimum equal to preferred pins the slot's base size, so interpolation has no effect
            // on a child the group may not resize.
            preferred = min;
            flexible = 0f;
        }

        if (forceExpand)
        {
            // Raises flexible to at least 1 without flattening larger values: children with 0 and
            // 3 share spare room 1 to 3. For an uncontrolled child it widens only the slot.
            flexible = Math.Max(flexible, 1f);
        }
    }
}
