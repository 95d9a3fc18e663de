using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Lets a nested scroll view keep drags along its own <see cref="direction"/> and hands drags the
/// other way to <see cref="Parent"/>: a horizontal pager inside a vertical list pages on
/// sideways drags and scrolls the list on vertical ones. The gesture's direction is read once,
/// when the drag begins, from where the press started.
/// </summary>
public sealed class ScrollRectDragEventPass : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The object whose handlers receive the drags handed on.</summary>
    public SceneObject? Parent;

    public Direction direction;

    private Direction m_BeginDragDirection;
    private ScrollView? m_scrollRect;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (direction != Direction.All)
        {
            var gesture = eventData.Position - eventData.PressPosition;
            m_BeginDragDirection = MathF.Abs(gesture.X) > MathF.Abs(gesture.Y) ? Direction.Horizontal : Direction.Vertical;
            SetOwnAxis(m_BeginDragDirection == direction);
        }

        Pass(eventData, EventKind.BeginDrag);
    }

    public void OnDrag(PointerEventData eventData) => Pass(eventData, EventKind.Drag);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (direction != Direction.All)
        {
            SetOwnAxis(true);
        }

        Pass(eventData, EventKind.EndDrag);
    }

    protected override void OnCreate()
    {
        if (direction != Direction.All)
        {
            m_scrollRect = GetComponent<ScrollView>();
        }
    }

    private void SetOwnAxis(bool on)
    {
        var view = m_scrollRect ??= GetComponent<ScrollView>();
        if (view is null)
        {
            return;
        }

        if (direction == Direction.Horizontal)
        {
            view.Horizontal = on;
        }
        else
        {
            view.Vertical = on;
        }
    }

    private void Pass(PointerEventData eventData, EventKind kind)
    {
        if (Parent is not null && (direction == Direction.All || direction != m_BeginDragDirection))
        {
            EventDispatch.Execute(Parent, eventData, kind);
        }
    }
}
