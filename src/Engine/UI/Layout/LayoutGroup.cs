using System.Numerics;
using Engine.Scene;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Places its active children (those not ignoring layout) inside its rect less the padding, and
/// reports the sizes that arrangement needs so groups and fitters above can size it.
/// </summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    [Serialize]
    private Padding _padding;

    [Serialize]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _children = [];
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public Padding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>The children being laid out, found by the last horizontal input pass.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is RectTransform child && child.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(child))
            {
                _children.Add(child);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = min;
            _totalPreferred.X = preferred;
            _totalFlexible.X = flexible;
        }
        else
        {
            _totalMin.Y = min;
            _totalPreferred.Y = preferred;
            _totalFlexible.Y = flexible;
        }
    }

    protected float GetTotalMinSize(int axis) => Axis(_totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => Axis(_totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => Axis(_totalFlexible, axis);

    /// <summary>0, 0.5 or 1: where along an axis (measured from the left or the top) children gather.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var a = (int)_childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Where content needing the given space (padding excluded) starts along an axis, from the left or the top.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = Axis(RectTransform.Rect.Size, axis);
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Anchors a child to the top-left and places it: pos from the left (or top) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var sizeDelta = child.SizeDelta;
        if (size is { } s)
        {
            if (axis == 0)
            {
                sizeDelta.X = s;
            }
            else
            {
                sizeDelta.Y = s;
            }

            child.SizeDelta = sizeDelta;
        }

        var length = axis == 0 ? sizeDelta.X : sizeDelta.Y;
        var position = child.AnchoredPosition;
        if (axis == 0)
        {
            position.X = pos + length * child.Pivot.X;
        }
        else
        {
            position.Y = -pos - length * (1f - child.Pivot.Y);
        }

        child.AnchoredPosition = position;
    }
}
