using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>The cell pool: sized once from the viewport, never grown by scrolling.</summary>
public partial class ScrollableAreaController
{
    /// <summary>Makes the pool unless it exists; a forced call adds a further full set of cells.</summary>
    public void TryInitPool(bool forced)
    {
        if (_hasInit && !forced)
        {
            return;
        }

        var viewport = Rect.ViewRect.Rect;
        var (extent, pitch) = Horizontal ? (viewport.Width, cellWidth) : (viewport.Height, cellHeight);
        visibleCellsRowCount = (int)MathF.Ceiling(extent / pitch) + itemNumAdd;
        ChangeModel();
        visibleCellsTotalCount = NUMBER_OF_COLUMNS * (visibleCellsRowCount + 2);
        if (Rect.GetType() == typeof(DazuScrollRect))
        {
            ((DazuScrollRect)Rect).stopScrollCallback = StopCall;
        }

        CreateCellPool();
        _hasInit = true;
    }

    public void CreateCellPool()
    {
        for (var i = 0; i < visibleCellsTotalCount; i++)
        {
            var cell = InstantiateCell();
            cell.Name = CellNames.Of(i);
            localCellsPool.AddLast(cell);
        }

        Content.SceneObject.SetActive(false);
    }

    /// <summary>One inactive cell under the content, placed and turned as the template, scaled by the adaptation.</summary>
    public SceneObject InstantiateCell()
    {
        var template = cellPrefab ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no cell template.");
        var cell = Instantiate(template.SceneObject);
        cell.Layer = SceneObject.Layer;
        cell.Transform.SetParent(Content, worldPositionStays: false);
        cell.Transform.LocalScale = template.Transform.LocalScale * adaptationScale;
        cell.Transform.LocalPosition = template.Transform.LocalPosition;
        cell.Transform.LocalRotation = template.Transform.LocalRotation;
        cell.SetActive(false);
        return cell;
    }

    /// <summary>Fits the cells to the screen as <see cref="adapationType"/> says.</summary>
    private void ChangeModel()
    {
        switch (adapationType)
        {
            case AdapationType.Scale:
                var reference = CanvasScaler.ReferenceResolution;
                var rx = Engine.Services.Screen.Width / reference.X;
                var ry = Engine.Services.Screen.Height / reference.Y;
                if (rx > ry)
                {
                    adaptationScale = rx / ry;
                    cellWidth *= adaptationScale;
                    cellHeight *= adaptationScale;
                }

                break;
            case AdapationType.ModifyColumns:
                ModifyColumns();
                break;
        }
    }

    /// <summary>
    /// As many cells across as the viewport holds, each slot widened to share the spare room and
    /// the designed cell centred in its slot. At least one cell, however narrow the viewport.
    /// </summary>
    private void ModifyColumns()
    {
        var view = Rect.ViewRect.Rect;
        var columns = NUMBER_OF_COLUMNS;
        if (Horizontal)
        {
            var n = Math.Max(1, (int)MathF.Floor(view.Height / cellHeight));
            var k = view.Height / (CanvasScaler.ReferenceResolution.Y * n / columns);
            var p = view.Height / n;
            cellOffset.Y = k * ((p - (cellHeight - 2 * cellOffset.Y)) * 0.5f);
            cellHeight = k * p;
            NUMBER_OF_COLUMNS = n;
        }
        else
        {
            var n = Math.Max(1, (int)MathF.Floor(view.Width / cellWidth));
            var p = view.Width / n;
            cellOffset.X = (p - (cellWidth - 2 * cellOffset.X)) * 0.5f;
            cellWidth = p;
            NUMBER_OF_COLUMNS = n;
        }
    }
}
