namespace Host.UI;

/// <summary>Recycling rows as the content scrolls.</summary>
public partial class ScrollableAreaController
{
    /// <summary>Rows in the pool: the visible band and one more at either end.</summary>
    private int PoolRows => visibleCellsRowCount + 2;

    /// <summary>Finds the first row in view and moves the rows scrolled past to the other end.</summary>
    protected void StepRows()
    {
        if (allCellsData is null || !_hasInit)
        {
            return;
        }

        previousInitialIndex = initialIndex;
        CalculateCurrentIndex();
        InternalCellsUpdate();
    }

    private void CalculateCurrentIndex()
    {
        var position = Content.LocalPosition;
        if (Horizontal)
        {
            initialIndex = -(int)((position.X - initpostion + cellOffset.X + _hideOffset.X) / (cellWidth + spacing));
        }
        else
        {
            initialIndex = (int)MathF.Floor((position.Y - initpostion + cellOffset.Y) / (cellHeight + spacingY));
        }

        var rows = (allCellsData!.Count + NUMBER_OF_COLUMNS - 1) / NUMBER_OF_COLUMNS;
        var last = rows - visibleCellsRowCount;
        if (initialIndex >= last)
        {
            initialIndex = Math.Max(last - 1, 0);
        }
        else if (initialIndex < 0)
        {
            initialIndex = 0;
        }
    }

    /// <summary>
    /// One row step per row scrolled past. A jump of more rows than the pool holds re-binds every
    /// cell anyway, so only the last pool's worth of steps run: the cells end bound, placed and
    /// ordered exactly as if every row had been stepped through.
    /// </summary>
    private void InternalCellsUpdate()
    {
        if (initialIndex == previousInitialIndex)
        {
            return;
        }

        var steps = Math.Abs(initialIndex - previousInitialIndex);
        var forward = initialIndex > previousInitialIndex;
        var dir = forward ? 1 : -1;
        for (var k = Math.Max(1, steps - PoolRows + 1); k <= steps; k++)
        {
            UpdateContent(previousInitialIndex + dir * k, forward);
        }
    }

    /// <summary>Moves one row of cells from the end scrolled past to the end scrolled toward and binds it.</summary>
    private void UpdateContent(int row, bool forward)
    {
        if (NUMBER_OF_COLUMNS <= 0)
        {
            return;
        }

        var start = forward ? visibleCellsTotalCount + NUMBER_OF_COLUMNS * (row - 1) : row * NUMBER_OF_COLUMNS;
        var data = allCellsData!;

        // Backward, each cell goes in front of the last: the row is filled from its end, so the
        // cells in use stay in index order.
        for (var n = 0; n < NUMBER_OF_COLUMNS; n++)
        {
            var i = forward ? n : NUMBER_OF_COLUMNS - 1 - n;
            if (forward)
            {
                if (cellsInUse.First is { } freed)
                {
                    cellsInUse.RemoveFirst();
                    localCellsPool.AddLast(freed);
                }
            }
            else if (cellsInUse.Last is { } freed)
            {
                cellsInUse.RemoveLast();
                localCellsPool.AddFirst(freed);
            }

            if (localCellsPool.First is not { } node)
            {
                return;
            }

            localCellsPool.RemoveFirst();
            if (forward)
            {
                cellsInUse.AddLast(node);
            }
            else
            {
                cellsInUse.AddFirst(node);
            }

            var cell = node.Value;
            if (!IsAlive(cell))
            {
                continue;
            }

            var d = start + i;
            PositionCell(cell, d, forward);
            object? item = null;
            if (d >= 0 && d < data.Count)
            {
                cell.SetActive(true);
                cell.Name = CellNames.Of(d);
                item = data[d];
            }

            Bind(cell, item, d);
        }
    }
}
