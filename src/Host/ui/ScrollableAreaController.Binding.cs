/*
 * Lays a list of items over the fixed cell pool. InitializeWithLuaData copies the table into a
 * list and passes it to InitializeWithData, which makes sure the pool exists and ends any
 * interrupted hold before RealInit binds. RealInit returns the cells in use to the pool, sizes the
 * content, then places and binds cells from index 0. The allCellsData, initialIndex, initpostion
 * and firstCellPostion it leaves behind are what the scrolling step works from, and that step
 * shares PositionCell and Bind.
 */
using System.Numerics;
using Engine.Scene;
using Lua;

namespace Host.UI;

/// <summary>Binding data to the pool, sizing the content and placing cells.</summary>
public partial class ScrollableAreaController
{
    /// <summary>Binds the table's values, in the order the table gives them.</summary>
    public void InitializeWithLuaData(LuaTable table)
    {
        var list = new List<object?>((int)Math.Min(table.Length, int.MaxValue));
        table.AddValuesTo(list);
        InitializeWithData(list);
    }

    public void InitializeWithData(List<object?> list)
    {
        // Comes first because making the pool sets visibleCellsTotalCount and can change the cell
        // size, cell offset and column count that RealInit uses.
        TryInitPool(false);
        if (isFramesRefreshIng)
        {
            // Reached when an earlier binding did not run to its end, for instance because Bind
            // threw; the axes it held are turned on again before the direction is read.
            RestoreMovement();
            isFramesRefresh = false;
            isFramesRefreshIng = false;
        }

        RealInit(list);
    }

    /// <summary>
    /// Binds the list from row 0 without moving the content: a list bound again while scrolled
    /// steps to the rows in view on the next frame.
    /// </summary>
    public void RealInit(List<object?> list)
    {
        var content = Content;
        if (cellsInUse.Count > 0)
        {
            while (cellsInUse.First is { } node)
            {
                cellsInUse.RemoveFirst();
                localCellsPool.AddLast(node);
            }
        }
        else
        {
            // Read only while no cell is in use: a later binding may find the content scrolled,
            // and taking that position as the origin would throw off the row calculation.
            initpostion = Horizontal ? content.LocalPosition.X : content.LocalPosition.Y;
        }

        previousInitialIndex = initialIndex = 0;
        content.SceneObject.SetActive(true);
        allCellsData = list;
        CellNames.Prepare(list.Count);
        if (isCenter)
        {
            Center(list.Count);
        }

        // Follows Center, which may replace the cellOffset that both the content size and the
        // first cell position are computed from.
        SetContentSize(list.Count);
        firstCellPostion = FirstCellPosition;
        if (isFramesRefresh)
        {
            HoldMovement();
        }

        for (var i = 0; i < visibleCellsTotalCount; i++)
        {
            if (localCellsPool.First is not { } node)
            {
                continue;
            }

            // The node joins cellsInUse even if its cell is dead, so the list keeps one node per
            // slot and recycling stays in index order.
            localCellsPool.RemoveFirst();
            cellsInUse.AddLast(node);
            var cell = node.Value;
            if (!IsAlive(cell))
            {
                continue;
            }

            var d = i + initialIndex * NUMBER_OF_COLUMNS;
            PositionCell(cell, d, forward: true);
            cell.SetActive(true);
            object? item;
            if (d < list.Count)
            {
                cell.Name = CellNames.Of(d);
                item = list[i];
            }
            else
            {
                // Spare cells are still bound, to null and an index past the end, so scrolling can
                // recycle them like the others.
                cell.Name = "unUse";
                item = null;
            }

            Bind(cell, item, d);
        }

        if (isFramesRefresh)
        {
            RestoreMovement();
            isFramesRefresh = false;
            isFramesRefreshIng = false;
        }

        if (initCompleteCallBack is { } callback)
        {
            // Cleared before the call, so a callback that binds again or sets a new callback
            // neither repeats itself nor loses the new one.
            initCompleteCallBack = null;
            callback.Call();
        }

        // Gives Snap its baseline: the next drag is measured from lastPosX.
        targetPos = content.LocalPosition;
        lastPosX = initpostion;
    }

    /// <summary>Places the cell of a data index; rows run right (horizontal) or down (vertical), cells across them down or right.</summary>
    protected void PositionCell(SceneObject cell, int index, bool forward)
    {
        // With 3 columns, index 7 gives c = 1 and r = 2: the second cell across in the third row.
        var c = index % NUMBER_OF_COLUMNS;
        var r = index / NUMBER_OF_COLUMNS;
        if (isChangeSibling)
        {
            if (forward)
            {
                cell.Transform.SetAsLastSibling();
            }
            else
            {
                cell.Transform.SetAsFirstSibling();
            }
        }

        var along = Horizontal
            ? new Vector3((cellWidth + spacing) * r, -(cellHeight * c), 0)
            : new Vector3(cellWidth * c, -((cellHeight + spacingY) * r), 0);
        cell.Transform.LocalPosition = firstCellPostion + along;
    }

    private void Bind(SceneObject cell, object? item, int index)
    {
        var scrollable = cell.GetComponent<ScrollableCell>()
            ?? throw new InvalidOperationException($"The cell '{cell.Name}' has no scrollable cell component.");
        scrollable.Init(this, item, index, 0, 0, null);
        scrollable.ConfigureCellData();
    }

    private void SetContentSize(int count)
    {
        // Rounds up so a partly filled row counts: 7 items in 3 columns give 9 / 3 = 3 rows, and 0
        // items give 2 / 3 = 0.
        var rows = (count + NUMBER_OF_COLUMNS - 1) / NUMBER_OF_COLUMNS;
        var content = Content;
        if (Horizontal)
        {
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 2 * cellOffset.X + contentSizeAdd.X + cellWidth * rows);
        }
        else
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, contentSizeAdd.Y + (cellHeight + spacingY) * rows);
        }
    }

    /// <summary>Centres the first cells in the viewport, or on <see cref="centerPoint"/>.</summary>
    private void Center(int count)
    {
        var m = (float)Math.Min(visibleCellsRowCount, count);
        // An even count drops by one, so 4 rows are centred as 3; only the vertical case without a
        // centerPoint uses it.
        var shown = m % 2 == 0 ? m - 1 : m;
        // Starts from the offset saved at creation, so repeated bindings do not add up.
        cellOffset = centerTemp;
        var viewport = Rect.ViewRect;
        var units = CanvasUnits.PerWorldUnit(this);
        if (Horizontal)
        {
            cellOffset.X = centerPoint is not null
                ? (centerPoint.Position.X - viewport.Position.X) * 0.5f * units
                : (viewport.Rect.Width - cellWidth) * 0.5f;
        }
        else
        {
            cellOffset.Y = centerPoint is not null
                ? (centerPoint.Position.Y - viewport.Position.Y) * units - cellWidth / 2
                : centerTemp.Y + (viewport.Rect.Height - shown * cellHeight) * 0.5f;
        }
    }

    /// <summary>Turns the scroll view's movement off while binding, remembering which axes moved.</summary>
    private void HoldMovement()
    {
        var view = Rect;
        if (view.Horizontal)
        {
            svType[0] = true;
            view.Horizontal = false;
        }

        if (view.Vertical)
        {
            svType[1] = true;
            view.Vertical = false;
        }

        // From here Horizontal answers from svType[0], as the view's own flag is now off; without
        // this PositionCell would lay a horizontal list out vertically.
        isFramesRefreshIng = true;
    }
}
