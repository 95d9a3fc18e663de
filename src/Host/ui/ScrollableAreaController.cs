using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Lua;

namespace Host.UI;

/// <summary>
/// Turns the scroll view on its object into a virtualised list or grid: a fixed pool of cells,
/// made once from the template, is bound to the items in view; as the content scrolls, the row
/// that leaves one end moves to the other and is bound to the item that comes into view. The
/// list is horizontal when the scroll view scrolls horizontally, vertical otherwise. A "row" is
/// one step along the scroll direction; <c>NUMBER_OF_COLUMNS</c> cells sit across it.
/// </summary>
public partial class ScrollableAreaController : Component, IEndDragHandler
{
    internal const string EndDragNotification = "ON_SCROLLABLE_AREA_CONTROLLER_END_DRAG";

    [Serialize]
    protected ScrollableCell? cellPrefab;

    [Serialize]
    protected internal int NUMBER_OF_COLUMNS = 1;

    /// <summary>The object whose canvas scaler the adaptations read.</summary>
    [Serialize]
    protected internal RectTransform? canvasRec;

    protected bool _hasInit;

    /// <summary>Cell pitch in canvas units.</summary>
    public float cellWidth = 30;
    public float cellHeight = 25;
    public AdapationType adapationType;

    /// <summary>Recycled cells move to the end or the start of the sibling order.</summary>
    public bool isChangeSibling;

    protected RectTransform? _content;
    protected int visibleCellsTotalCount;
    protected int visibleCellsRowCount;
    protected readonly LinkedList<SceneObject> localCellsPool = new();
    protected readonly LinkedList<SceneObject> cellsInUse = new();
    protected ScrollView? _rect;

    /// <summary>Where cell 0 sits, from the content's origin.</summary>
    public Vector2 cellOffset;

    /// <summary>Extra content length: x for horizontal lists, y for vertical ones.</summary>
    public Vector2 contentSizeAdd;

    /// <summary>Rows kept beyond those that fit the viewport.</summary>
    public int itemNumAdd;

    protected Vector2 _hideOffset;
    protected List<object?>? allCellsData;
    protected int previousInitialIndex;
    protected int initialIndex;

    /// <summary>The content's local x (horizontal) or y (vertical) at the first binding.</summary>
    protected float initpostion;

    protected CanvasScaler? _canvasScaler;
    protected Vector3 firstCellPostion;

    /// <summary>The next binding holds the scroll view still while it binds.</summary>
    public bool isFramesRefresh;

    /// <summary>Kept for the scripts; nothing reads it.</summary>
    public float refreshSecond = 0.01f;

    protected bool _FramesRefresh;
    protected readonly bool[] svType = new bool[2];
    protected bool isFramesRefreshIng;

    /// <summary>Centre the cells in the viewport when binding.</summary>
    public bool isCenter;

    public Transform? centerPoint;
    protected Vector2 centerTemp;

    /// <summary>Extra gap between the rows of a horizontal list.</summary>
    public float spacing;

    /// <summary>Extra gap between the rows of a vertical list.</summary>
    public float spacingY;

    /// <summary>A horizontal list comes to rest on whole cells when a drag ends.</summary>
    public bool canSnap;

    public float snapSeconds = 0.3f;

    /// <summary>Drag distance, in canvas units, past which a snap moves on by a cell.</summary>
    public float activeValue;

    protected float surplus;
    protected float lastPosX;
    protected Vector3 targetPos;
    protected bool right;
    protected float cellCount;
    protected float offset;
    protected float adaptationScale = 1;

    /// <summary>Called once after the next binding, then cleared.</summary>
    [NonSerialized]
    public LuaFunction? initCompleteCallBack;

    /// <summary>Make the pool when the component first starts.</summary>
    public bool autoInit = true;

    private Action<Vector2>? _onScrolled;

    public ScrollableCell? CellPrefab
    {
        get => cellPrefab;
        set => cellPrefab = value;
    }

    public bool hasInit => _hasInit;

    public bool IsFramesRefreshIng => isFramesRefreshIng;

    protected ScrollView Rect => _rect ??= GetComponent<ScrollView>()
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no scroll view for its list.");

    protected RectTransform Content => _content ??= Rect.Content
        ?? throw new InvalidOperationException($"The scroll view of '{SceneObject.Name}' has no content.");

    protected CanvasScaler CanvasScaler => _canvasScaler ??= canvasRec?.SceneObject.GetComponent<CanvasScaler>()
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' adapts its cells but its canvas rect has no canvas scaler.");

    /// <summary>The list's direction; while a binding holds the scroll view still, the direction it had.</summary>
    protected bool Horizontal => isFramesRefreshIng ? svType[0] : Rect.Horizontal;

    internal Vector3 FirstCellPosition => new Vector3(cellOffset.X, cellOffset.Y, 0) * adaptationScale;

    public void Init() => TryInitPool(false);

    /// <summary>Takes the cells out of view: the next frame binds every cell again from row 0.</summary>
    public void Reset()
    {
        initialIndex = visibleCellsTotalCount / NUMBER_OF_COLUMNS;
        var content = Content;
        content.LocalPosition = new Vector3(content.LocalPosition.X, 0, 0);
    }

    public void HideAllCell()
    {
        foreach (var cell in cellsInUse)
        {
            if (IsAlive(cell))
            {
                cell.SetActive(false);
            }
        }
    }

    /// <summary>Unbinds the data: the cells stay where they are and are no longer recycled.</summary>
    public void ClearData() => allCellsData = null;

    public void ResetAll()
    {
        Reset();
        HideAllCell();
        allCellsData = null;
    }

    /// <summary>Destroys every cell, idle or in use.</summary>
    public void ClearLocalCells()
    {
        foreach (var cell in cellsInUse)
        {
            Destroy(cell);
        }

        foreach (var cell in localCellsPool)
        {
            Destroy(cell);
        }

        cellsInUse.Clear();
        localCellsPool.Clear();
    }

    public void SetCellWidthAndHeight(float w, float h)
    {
        cellWidth = w;
        cellHeight = h;
    }

    public int GetPoolSize() => visibleCellsTotalCount;

    /// <summary>The cells in use, first row first, then the idle ones.</summary>
    public List<SceneObject> GetCellsInPool()
    {
        TryInitPool(false);
        var cells = new List<SceneObject>(cellsInUse.Count + localCellsPool.Count);
        cells.AddRange(cellsInUse);
        cells.AddRange(localCellsPool);
        return cells;
    }

    public void setContentLocalPostion(Vector3 v) => Content.LocalPosition = v;

    public Vector3 getContentLocalPostion() => Content.LocalPosition;

    public RectTransform GetViewport() => Rect.ViewRect;

    protected override void OnCreate()
    {
        _hideOffset = new Vector2(cellWidth * (itemNumAdd / 2), 0);
        centerTemp = cellOffset;
        _FramesRefresh = isFramesRefresh;
    }

    protected override void OnStart()
    {
        if (autoInit)
        {
            TryInitPool(false);
        }
    }

    protected override void OnEnable()
    {
        // The scroll view moves the content after the per-frame step; stepping again when it
        // reports the move binds the rows of this frame's position before they are drawn.
        _onScrolled ??= _ => StepRows();
        GetComponent<ScrollView>()?.OnValueChanged.AddListener(_onScrolled);
    }

    protected override void OnDisable()
    {
        if (_onScrolled is not null)
        {
            GetComponent<ScrollView>()?.OnValueChanged.RemoveListener(_onScrolled);
        }

        if (isFramesRefreshIng)
        {
            RestoreMovement();
        }

        isFramesRefreshIng = false;
        isFramesRefresh = _FramesRefresh;
    }

    /// <summary>The per-frame step: recycles the rows the content scrolled past.</summary>
    protected override void OnUpdate() => StepRows();

    private void RestoreMovement()
    {
        if (svType[0])
        {
            Rect.Horizontal = true;
        }

        if (svType[1])
        {
            Rect.Vertical = true;
        }
    }
}
