using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;

namespace Host.UI;

/// <summary>
/// A card cell of a horizontal list that, late in every frame, either bends onto an arc (its card
/// turned and raised as it leaves the arc's lowest point) or folds into stacks at the list's edges
/// (shrinking and sorting under its neighbours as it slides onto the stack anchors). It passes
/// its pointer events on like <see cref="LuaEventTriggerBase"/>.
/// </summary>
public sealed class CardItem : LuaEventTriggerBase
{
    public SceneObject? cardItem;
    public int radio = 600;
    public float center = 442.5f;
    public CardSortType showType;
    public Transform[] leftPosList = [];
    public Transform[] rightPosList = [];
    public ScrollableAreaController? scrollCtr;
    public Canvas? canvas;
    public RectTransform? viewRect;
    public Vector3 smallScale = new(0.8f, 0.8f, 0.8f);
    public bool isInDrag;
    public int[] canvasOrderList = [1, -1, -3, -5];

    private RectTransform? _rt;
    private RectTransform? cardRT;
    private Action? _checkAction;
    private Action? _isInSamllAction;
    private Action? _isNotInSamllAction;

    public void SetCheckAction(Action? action) => _checkAction = action;

    public void SetIsInSamllAction(Action? isIn, Action? isNotIn)
    {
        _isInSamllAction = isIn;
        _isNotInSamllAction = isNotIn;
    }

    /// <summary>The cell's x in the list's viewport: its own place plus the content's.</summary>
    public float GetAniCurveKey() =>
        (_rt?.AnchoredPosition.X ?? 0f) + ((_rt?.Parent as RectTransform)?.AnchoredPosition.X ?? 0f);

    protected override void OnStart()
    {
        _rt = Transform as RectTransform;
        cardRT = cardItem?.Transform as RectTransform;
        scrollCtr ??= Transform.Parent?.SceneObject.GetComponentInParent<ScrollableAreaController>();
        canvas ??= GetComponent<Canvas>();
        viewRect = scrollCtr?.GetViewport();
        if (showType == CardSortType.Rot)
        {
            _checkAction = Arc;
        }
        else
        {
            _checkAction = Fold;
            smallScale = new Vector3(0.8f, 0.8f, 0.8f);
        }
    }

    protected override void OnLateUpdate() => _checkAction?.Invoke();

    /// <summary>On a circle of <see cref="radio"/> whose lowest point is at x = <see cref="center"/>; off the circle nothing moves.</summary>
    private void Arc()
    {
        if (cardRT is null)
        {
            return;
        }

        var theta = MathF.Asin((center - GetAniCurveKey()) / radio);
        if (float.IsNaN(theta))
        {
            return;
        }

        var angles = cardRT.LocalEulerAngles;
        cardRT.LocalEulerAngles = new Vector3(angles.X, angles.Y, theta * -180f / MathF.PI);
        cardRT.AnchoredPosition = new Vector2(cardRT.AnchoredPosition.X, (1f - MathF.Cos(theta)) * radio);
    }

    private void Fold()
    {
        if (cardRT is null || scrollCtr is null || viewRect is null || _rt is null)
        {
            return;
        }

        var a = scrollCtr.cellWidth;
        var o = scrollCtr.cellOffset.X;
        var key = GetAniCurveKey();
        var k = key - o;
        var kRight = key + o + _rt.Rect.Width - viewRect.Rect.Width;
        if (k < 0f)
        {
            var d = k >= -2f * a ? -0.5f * k / a : 1f;
            Stack(leftPosList, new Vector2(0f, 0.03f), d, k >= -2f * a ? (k > -a ? canvasOrderList[1] : canvasOrderList[2]) : canvasOrderList[3]);
            return;
        }

        if (kRight > 0f)
        {
            var e = kRight <= 2f * a ? 0.5f * kRight / a : 1f;
            Stack(rightPosList, new Vector2(1f, 0.03f), e, kRight <= 2f * a ? (kRight > a ? canvasOrderList[2] : canvasOrderList[1]) : canvasOrderList[3]);
            return;
        }

        // Shown whole: the card fills its cell again.
        cardRT.Pivot = new Vector2(0.5f, 0.5f);
        cardRT.OffsetMin = Vector2.Zero;
        cardRT.OffsetMax = Vector2.Zero;
        if (!isInDrag)
        {
            cardRT.LocalScale = Vector3.One;
            SetOrder(canvasOrderList[0]);
        }

        _isNotInSamllAction?.Invoke();
    }

    /// <summary>Part way (0 … 1) from a stack's first anchor to its far one, shrinking as it goes.</summary>
    private void Stack(Transform[] anchors, Vector2 pivot, float t, int order)
    {
        cardRT!.Pivot = pivot;
        if (anchors.Length > 2)
        {
            cardRT.Position = Vector3.Lerp(anchors[0].Position, anchors[2].Position, t);
        }

        cardRT.LocalScale = Vector3.Lerp(Vector3.One, smallScale, t);
        SetOrder(order);
        _isInSamllAction?.Invoke();
    }

    private void SetOrder(int order)
    {
        if (canvas is not null)
        {
            canvas.SortingOrder = order;
        }
    }
}
