using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Host.Scene;

namespace Host.UI;

/// <summary>
/// A list view over a long data set, a window of <see cref="pageSize"/> items at a time: reaching
/// the window's end while scrolling toward it moves the window on by half a page (once per
/// press), keeping the item under the finger where it was. The caller's functions always get full
/// data indices.
/// </summary>
public sealed class ScrollViewExtension : ListView
{
    public int m_pageSize = 50;

    /// <summary>The data index of window item 0.</summary>
    public int startOffset;

    [NonSerialized]
    public Func<int>? realItemCountFunc;

    public bool canNextPage;
    public bool reloadFlag;

    public int pageSize
    {
        get => m_pageSize;
        set => m_pageSize = value;
    }

    public void SetUpdateFunc(Action<int, RectTransform>? f) => UpdateFunc = f is null ? null : (i, rect) => f(i + startOffset, rect);

    public void SetItemSizeFunc(Func<int, float>? f) => ItemSizeFunc = f is null ? null : i => f(i + startOffset);

    public void SetItemCountFunc(Func<int>? f)
    {
        realItemCountFunc = f;
        ItemCountFunc = f is null ? null : () => Math.Min(f(), m_pageSize);
    }

    /// <summary>Shows the data item at the view's start, the window centred on it where the data allows.</summary>
    public void InternalScrollTo(int index)
    {
        var n = realItemCountFunc?.Invoke() ?? 0;
        if (n <= 0)
        {
            startOffset = 0;
            RefreshData();
            return;
        }

        index = Math.Clamp(index, 0, n - 1);
        var window = Math.Min(n, m_pageSize);
        startOffset = Math.Clamp(index - m_pageSize / 2, 0, n - window);
        RefreshData();
        ScrollTo(index - startOffset);
    }

    protected override void OnUpdate()
    {
        if (PrimaryPointer.WentDown(out _) || PrimaryPointer.WentUp())
        {
            canNextPage = true;
        }
    }

    protected override void OnScrolled(Vector2 normalizedPosition)
    {
        if (reloadFlag)
        {
            RefreshData();
            reloadFlag = false;
        }

        if ((PrimaryPointer.IsHeld() && !canNextPage) || ScrollView is not { Content: { } content } view)
        {
            return;
        }

        var velocity = view.Velocity;
        var forward = IsVertical ? velocity.Y > 0 : velocity.X <= 0;
        int anchor, newOffset;
        if (forward)
        {
            if (LastVisibleIndex < m_pageSize - 1)
            {
                return;
            }

            anchor = m_pageSize - 2;
            newOffset = startOffset + m_pageSize / 2;
        }
        else
        {
            if (FirstVisibleIndex > 0)
            {
                return;
            }

            anchor = 1;
            newOffset = startOffset - m_pageSize / 2;
        }

        canNextPage = false;
        var n = realItemCountFunc?.Invoke() ?? 0;
        newOffset = Math.Clamp(newOffset, 0, Math.Max(n - m_pageSize, 0));
        if (newOffset == startOffset)
        {
            return;
        }

        reloadFlag = true;
        var before = GetItemRect(anchor).Min;
        var oldOffset = startOffset;
        startOffset = newOffset;
        RefreshData();
        var after = GetItemRect(anchor + oldOffset - newOffset).Min;

        // The same data item now sits elsewhere in the content: move the content the other way.
        var shift = Vector3.TransformNormal(new Vector3(after - before, 0), content.LocalMatrix);
        view.ShiftContent(-new Vector2(shift.X, shift.Y));
        RefreshData();
        view.Velocity /= 50;
    }
}
