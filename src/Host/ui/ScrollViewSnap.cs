using Engine.Scene;
using Engine.Tween;
using Engine.UI;
using Host.Sdk;

namespace Host.UI;

/// <summary>
/// Snaps a horizontal pager to whole pages when a drag ends and tells the scripts the page
/// (numbered from 1). The content holds one child besides the pages, so N children make N − 1
/// pages. An <see cref="itemWidth"/> of 0 switches it off.
/// </summary>
public sealed class ScrollViewSnap : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    internal const string PageNotification = "CMD_GUIDE_DETAIL_PANEL_SWITCH_INDEX";

    public ScrollView? scrollRect;
    public RectTransform? contentRect;

    /// <summary>Page width in canvas units; 0 switches snapping off.</summary>
    public int itemWidth;

    /// <summary>Drag distance, in canvas units, that turns a page.</summary>
    public int snapValue = 50;

    public float duringTime = 0.2f;
    public int offset;
    public float scrollBarDivideValue;
    public int startPos;
    public int stopPos;
    public int step;
    public int flag;
    public int dis;
    public int curIndex = 1;

    private ScrollView? View => scrollRect ??= GetComponent<ScrollView>();

    private RectTransform? ContentRect => contentRect ??= View?.Content;

    /// <summary>Reads the page count from the content: scrolling only with two pages or more.</summary>
    public void InitializeData()
    {
        var n = ContentRect?.ChildCount ?? 0;
        if (View is { } view)
        {
            view.Horizontal = n > 2;
        }

        if (n == 3)
        {
            scrollBarDivideValue = 1;
        }
        else if (n >= 4)
        {
            scrollBarDivideValue = 1f / (n - 2);
        }
    }

    public int GetCurIndex() => curIndex;

    /// <summary>Moves to the page without telling the scripts.</summary>
    public void SetCurIndex(int index)
    {
        var changed = index != curIndex;
        curIndex = index;
        if (changed)
        {
            MoveToPage();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (itemWidth == 0)
        {
            return;
        }

        View?.OnBeginDrag(eventData);
        startPos = ScrolledDistance();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (itemWidth != 0)
        {
            View?.OnDrag(eventData);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (itemWidth == 0)
        {
            return;
        }

        View?.OnEndDrag(eventData);
        stopPos = ScrolledDistance();
        offset = stopPos - startPos;
        if (offset == 0)
        {
            return;
        }

        flag = offset > 0 ? 1 : -1;
        var last = ContentRect?.ChildCount - 1 ?? 0;
        if ((flag < 0 && curIndex <= 1) || (flag > 0 && curIndex >= last))
        {
            return;
        }

        step = Math.Abs(offset) / itemWidth;
        dis = (stopPos - startPos) % itemWidth;
        if (flag > 0)
        {
            curIndex = Math.Min(curIndex + (snapValue < dis ? 1 : step), last);
        }
        else
        {
            curIndex = Math.Max(curIndex - (dis < -snapValue ? 1 : step), 1);
        }

        MoveToPage();
        ScriptNotifications.PostWhileScriptsRun(PageNotification, curIndex);
    }

    protected override void OnStart() => curIndex = 1;

    private int ScrolledDistance() =>
        View is { } view && ContentRect is { } content ? (int)(view.HorizontalNormalizedPosition * content.Rect.Width) : 0;

    private void MoveToPage()
    {
        if (View is not { } view)
        {
            return;
        }

        // Coasting would pull the pager off the page the tween heads for.
        view.StopMovement();
        Tweens.Kill(view);
        var tween = Tweens.To(() => view.HorizontalNormalizedPosition, v => view.HorizontalNormalizedPosition = v, scrollBarDivideValue * (curIndex - 1), duringTime);
        tween.Target = view;
    }
}
