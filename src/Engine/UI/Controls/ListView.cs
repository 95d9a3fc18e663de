using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A list of any length over the scroll view on the same object: items are laid end to end along
/// the scroll direction (vertical unless only the horizontal axis scrolls), each as long as the
/// size function says, and only those in view get an object, copied from the template and reused
/// as items leave the view. The update function fills an object each time it is given an item.
/// Positions are kept as running sums, so finding what is in view costs a binary search.
/// </summary>
public class ListView : Component, IRequiresRectTransform
{
    [Serialize]
    private RectTransform? _itemTemplate;

    [Serialize]
    private float _spacing;

    [Serialize]
    private float _paddingStart;

    [Serialize]
    private float _paddingEnd;

    private readonly List<RectTransform> _shown = [];
    private readonly Stack<RectTransform> _idle = new();
    private float[] _ends = [];
    private int _count;
    private int _firstShown;
    private Action<Vector2>? _onValueChanged;
    private ScrollView? _scrollView;

    /// <summary>The object copied for each item; it stays inactive itself.</summary>
    public RectTransform? ItemTemplate
    {
        get => _itemTemplate;
        set => _itemTemplate = value;
    }

    /// <summary>The gap between two items.</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>Room before the first item.</summary>
    public float PaddingStart
    {
        get => _paddingStart;
        set => _paddingStart = value;
    }

    /// <summary>Room after the last item.</summary>
    public float PaddingEnd
    {
        get => _paddingEnd;
        set => _paddingEnd = value;
    }

    /// <summary>How many items there are; read by <see cref="RefreshData"/>. Null: none.</summary>
    public Func<int>? ItemCountFunc { get; set; }

    /// <summary>The length of an item along the scroll direction; null: the template's.</summary>
    public Func<int, float>? ItemSizeFunc { get; set; }

    /// <summary>Fills the object given to an item.</summary>
    public Action<int, RectTransform>? UpdateFunc { get; set; }

    public ScrollView? ScrollView => _scrollView ??= GetComponent<ScrollView>();

    /// <summary>True when the items run along the vertical axis.</summary>
    public bool IsVertical => ScrollView is not { Horizontal: true, Vertical: false };

    /// <summary>The number of items as last read.</summary>
    public int ItemCount => _count;

    /// <summary>The first item at least partly in view; -1 when none is.</summary>
    public int FirstVisibleIndex { get; private set; } = -1;

    /// <summary>The last item at least partly in view; -1 when none is.</summary>
    public int LastVisibleIndex { get; private set; } = -1;

    /// <summary>
    /// Reads the count and the sizes again, sizes the content, and fills every item in view anew.
    /// </summary>
    public void RefreshData()
    {
        _count = Math.Max(0, ItemCountFunc?.Invoke() ?? 0);
        if (_ends.Length < _count)
        {
            _ends = new float[Math.Max(_count, _ends.Length * 2)];
        }

        var templateSize = _itemTemplate is null ? 0f : Along(_itemTemplate.Rect.Size);
        var end = _paddingStart;
        for (var i = 0; i < _count; i++)
        {
            end += (ItemSizeFunc?.Invoke(i) ?? templateSize) + (i > 0 ? _spacing : 0f);
            _ends[i] = end;
        }

        if (ScrollView?.Content is { } content)
        {
            content.SetSizeWithCurrentAnchors(IsVertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, end + _paddingEnd);
        }

        while (_shown.Count > 0)
        {
            Hide(_shown.Count - 1);
        }

        Fill();
    }

    /// <summary>The item's rectangle in the content's space; empty for an index out of range.</summary>
    public Rect GetItemRect(int index)
    {
        if (index < 0 || index >= _count || ScrollView?.Content is not { } content)
        {
            return default;
        }

        var start = StartOf(index);
        var length = _ends[index] - start;
        var r = content.Rect;
        return IsVertical
            ? new Rect(r.XMin, r.YMax - start - length, r.Width, length)
            : new Rect(r.XMin + start, r.YMin, length, r.Height);
    }

    /// <summary>Moves the content so the item starts at the view's leading edge, or as near as the content allows.</summary>
    public void ScrollTo(int index)
    {
        if (ScrollView is not { Content: { } content } view || _count == 0)
        {
            return;
        }

        view.StopMovement();
        var target = StartOf(Math.Clamp(index, 0, _count - 1));
        var (viewStart, viewEnd) = VisibleSpan(content, view.ViewRect);
        var total = Along(content.Rect.Size);
        target = Math.Clamp(target, 0f, Math.Max(0f, total - (viewEnd - viewStart)));
        var move = target - viewStart;
        var position = content.AnchoredPosition;
        if (IsVertical)
        {
            position.Y += move;
        }
        else
        {
            position.X -= move;
        }

        content.AnchoredPosition = position;
        Fill();
    }

    /// <summary>Called after the items in view were brought up to date following a scroll.</summary>
    protected virtual void OnScrolled(Vector2 normalizedPosition)
    {
    }

    protected override void OnEnable()
    {
        _onValueChanged ??= position =>
        {
            Fill();
            OnScrolled(position);
        };
        ScrollView?.OnValueChanged.AddListener(_onValueChanged);
    }

    protected override void OnDisable()
    {
        if (_onValueChanged is not null)
        {
            ScrollView?.OnValueChanged.RemoveListener(_onValueChanged);
        }
    }

    protected override void OnStart()
    {
        _itemTemplate?.SceneObject.SetActive(false);
        RefreshData();
    }

    /// <summary>Gives objects to the items that came into view and takes them from those that left.</summary>
    private void Fill()
    {
        if (ScrollView is not { Content: { } content } view || _itemTemplate is null)
        {
            return;
        }

        var (viewStart, viewEnd) = VisibleSpan(content, view.ViewRect);
        var first = FirstEndingAfter(viewStart);
        var last = first;
        while (last + 1 < _count && StartOf(last + 1) < viewEnd)
        {
            last++;
        }

        if (first >= _count || StartOf(first) >= viewEnd)
        {
            FirstVisibleIndex = LastVisibleIndex = -1;
            while (_shown.Count > 0)
            {
                Hide(_shown.Count - 1);
            }

            return;
        }

        FirstVisibleIndex = first;
        LastVisibleIndex = last;
        var lastShown = _firstShown + _shown.Count - 1;
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var index = _firstShown + i;
            if (index < first || index > last)
            {
                Hide(i);
            }
        }

        if (_shown.Count == 0)
        {
            _firstShown = first;
            lastShown = first - 1;
        }
        else
        {
            _firstShown = Math.Max(_firstShown, first);
            lastShown = Math.Min(lastShown, last);
        }

        for (var index = _firstShown - 1; index >= first; index--)
        {
            _shown.Insert(0, Show(index, content));
            _firstShown = index;
        }

        for (var index = lastShown + 1; index <= last; index++)
        {
            _shown.Add(Show(index, content));
        }
    }

    private RectTransform Show(int index, RectTransform content)
    {
        RectTransform item;
        if (_idle.Count > 0)
        {
            item = _idle.Pop();
        }
        else
        {
            item = Instantiate(_itemTemplate!.SceneObject, content).RectTransform!;
        }

        var start = StartOf(index);
        var length = _ends[index] - start;
        if (IsVertical)
        {
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1);
            item.SizeDelta = new Vector2(0, length);
            item.AnchoredPosition = new Vector2(0, -start);
        }
        else
        {
            item.AnchorMin = Vector2.Zero;
            item.AnchorMax = new Vector2(0, 1);
            item.Pivot = new Vector2(0, 0.5f);
            item.SizeDelta = new Vector2(length, 0);
            item.AnchoredPosition = new Vector2(start, 0);
        }

        item.SceneObject.SetActive(true);
        UpdateFunc?.Invoke(index, item);
        return item;
    }

    private void Hide(int shownIndex)
    {
        var item = _shown[shownIndex];
        _shown.RemoveAt(shownIndex);
        if (IsAlive(item))
        {
            item.SceneObject.SetActive(false);
            _idle.Push(item);
        }
    }

    private float StartOf(int index) => index == 0 ? _paddingStart : _ends[index - 1] + _spacing;

    /// <summary>The first item whose far edge lies past the distance; the count when none does.</summary>
    private int FirstEndingAfter(float distance)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_ends[mid] > distance)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    /// <summary>The part of the content in view, as distances from the content's leading edge.</summary>
    private (float Start, float End) VisibleSpan(RectTransform content, RectTransform view)
    {
        var toContent = view.LocalToWorld * content.WorldToLocal;
        var r = view.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), toContent);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), toContent);
        var c = content.Rect;
        return IsVertical
            ? (c.YMax - Math.Max(a.Y, b.Y), c.YMax - Math.Min(a.Y, b.Y))
            : (Math.Min(a.X, b.X) - c.XMin, Math.Max(a.X, b.X) - c.XMin);
    }

    private float Along(Vector2 size) => IsVertical ? size.Y : size.X;
}
