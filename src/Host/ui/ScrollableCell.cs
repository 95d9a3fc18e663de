using Engine.Scene;

namespace Host.UI;

/// <summary>
/// One recycled cell of a <see cref="ScrollableAreaController"/>: the controller binds it to an
/// item, and <see cref="ConfigureCellData"/> shows that item.
/// </summary>
public class ScrollableCell : Component
{
    protected ScrollableAreaController? controller;
    protected object? dataObject;
    protected int dataIndex;
    protected float cellHeight;
    protected float cellWidth;

    /// <summary>Hide the cell while it is bound to no item.</summary>
    public bool deactivateIfNull = true;

    protected ScrollableCell? parentCell;

    public ScrollableAreaController? Controller => controller;

    /// <summary>The bound item; setting it shows the new item at once.</summary>
    public object? DataObject
    {
        get => dataObject;
        set
        {
            dataObject = value;
            ConfigureCellData();
        }
    }

    /// <summary>The bound item's index in the controller's data.</summary>
    public int DataIndex => dataIndex;

    /// <summary>Binds the cell without showing the item yet.</summary>
    public virtual void Init(ScrollableAreaController controller, object? data, int index, float cellHeight = 0, float cellWidth = 0, ScrollableCell? parentCell = null)
    {
        this.controller = controller;
        dataObject = data;
        dataIndex = index;
        this.cellHeight = cellHeight;
        this.cellWidth = cellWidth;
        this.parentCell = parentCell;
        if (deactivateIfNull)
        {
            SceneObject.SetActive(data is not null);
        }
    }

    /// <summary>Shows the bound item; cells of a particular kind draw it here.</summary>
    public virtual void ConfigureCellData()
    {
    }

    public void ConfigureCell() => ConfigureCellData();
}
