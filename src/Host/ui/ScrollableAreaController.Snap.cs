using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.Sdk;

namespace Host.UI;

/// <summary>End of a drag: snapping a horizontal list to whole cells and telling the scripts.</summary>
public partial class ScrollableAreaController
{
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!Horizontal)
        {
            return;
        }

        Rect.OnEndDrag(eventData);
        var content = Content;
        var x = content.LocalPosition.X;
        if (x > 1)
        {
            return;
        }

        var shownRows = visibleCellsRowCount % 2 == 1 ? visibleCellsRowCount : visibleCellsRowCount - 1;
        var width = content.Rect.Width;
        if (x < cellWidth * shownRows - width - 1)
        {
            return;
        }

        if (canSnap && !Snap(x, width))
        {
            return;
        }

        ScriptNotifications.PostWhileScriptsRun(EndDragNotification, targetPos, SceneObject);
    }

    /// <summary>
    /// A drag shorter than <see cref="activeValue"/> returns to the cell it started from, a longer
    /// one moves on by one cell its way. False when the content did not move since the last snap.
    /// </summary>
    private bool Snap(float x, float contentWidth)
    {
        var d = x - lastPosX;
        surplus = d;
        if (d == 0)
        {
            return false;
        }

        right = d > 0;
        surplus = MathF.Abs(d);
        cellCount = MathF.Floor(MathF.Abs(x - initpostion) / cellWidth);
        surplus %= cellWidth;
        var k = (right && surplus < activeValue) || (!right && surplus >= activeValue) ? cellCount + 1 : cellCount;
        var target = MathF.Min(MathF.Max(initpostion - cellWidth * k, cellWidth - contentWidth), 0);
        offset = targetPos.X = lastPosX = target;

        // Coasting would carry the content on past the cell the tween heads for.
        Rect.StopMovement();
        DoTweenProxy.TweenToLocalPos(Content, targetPos, snapSeconds, null);
        return true;
    }

    /// <summary>Rests the content on a whole row; a scroll view that limits its coasting calls this when it stops.</summary>
    protected void StopCall(SceneObject scrollView)
    {
        var content = Content;
        var y = content.LocalPosition.Y;
        content.LocalPosition = new Vector3(content.LocalPosition.X, cellHeight * MathF.Truncate((y + 0.5f * cellHeight) / cellHeight), 0);
    }
}
