using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.Sdk;
using Lua;

namespace Host.UI;

/// <summary>
/// A horizontal floor carousel: every frame the cells are tinted, scaled and drawn in order of
/// their distance from the centre line (the nearest on top), and the floor at the left edge is
/// reported when it changes. Floors are numbered from 1. Each cell carries a canvas of its own.
/// </summary>
public class SamsaraScrollable : ScrollableAreaController, IDragHandler
{
    internal const string FloorChangedNotification = "CMD_SAMSARA_FLOOR_CHANGED";
    internal const string CantMoveNotification = "CMD_SAMSARA_CANT_MOVE_HINT";

    public Color centerColor;
    public Vector3 centerScale;
    public Color sideColor;
    public Vector3 sideScale;
    protected Color interpolateColor;
    protected Vector3 interpolateScale;
    protected int leftCellIndex = -1;
    protected int preLeftCellIndex;
    protected Canvas? parentCanvas;
    protected bool canMoveLeft = true;

    private readonly SubtreeImages _images = new();
    private readonly Dictionary<SceneObject, Canvas?> _cellCanvases = [];

    /// <summary>The floor index at the content's left edge, from 0.</summary>
    public int LeftCellIndex => leftCellIndex;

    /// <summary>When false, a drag toward the higher floors only tells the scripts.</summary>
    public bool CanMoveLeft
    {
        get => canMoveLeft;
        set => canMoveLeft = value;
    }

    /// <summary>Slides to the floor; the function runs when it arrives.</summary>
    public void SamsaraMoveToLevel(int targetLevel, LuaFunction? func)
    {
        if (targetLevel < 0 || !Horizontal)
        {
            return;
        }

        targetPos.X = FloorX(targetLevel);
        DoTweenProxy.TweenToLocalPosLua(Content, targetPos, snapSeconds, func is null ? null : () => func.Call());
    }

    public void SamsaraJumpToLevel(int targetLevel)
    {
        if (targetLevel < 0)
        {
            return;
        }

        targetPos.X = FloorX(targetLevel);
        Content.LocalPosition = targetPos;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!canMoveLeft && eventData.Delta.X < 0)
        {
            ScriptNotifications.PostWhileScriptsRun(CantMoveNotification);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        parentCanvas = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        preLeftCellIndex = leftCellIndex;
        leftCellIndex = (int)MathF.Round(-(Content.LocalPosition.X - initpostion) / cellWidth);
        Restyle();
        if (leftCellIndex != preLeftCellIndex)
        {
            ScriptNotifications.PostWhileScriptsRun(FloorChangedNotification, leftCellIndex + 1);
        }
    }

    private float FloorX(int level) => initpostion - cellWidth * (level - 1);

    private void Restyle()
    {
        var units = CanvasUnits.PerWorldUnit(parentCanvas);
        var centreX = Transform.Position.X;
        var baseOrder = parentCanvas?.SortingOrder ?? 0;
        foreach (var cell in cellsInUse)
        {
            if (!IsAlive(cell))
            {
                continue;
            }

            var distance = MathF.Abs((cell.Transform.Position.X - centreX) * units - cellOffset.X);
            var order = visibleCellsTotalCount;
            if ((int)distance != 0)
            {
                order -= (int)MathF.Round(distance / cellWidth + 1);
            }

            if (CanvasOf(cell) is { } canvas)
            {
                canvas.SortingOrder = baseOrder + order;
            }

            var t = Math.Clamp(distance / cellWidth, 0f, 1f);
            interpolateColor = Color.Lerp(centerColor, sideColor, t);
            interpolateScale = Vector3.Lerp(centerScale, sideScale, t);
            _images.Tint(cell, interpolateColor);
            cell.Transform.LocalScale = interpolateScale;
        }
    }

    private Canvas? CanvasOf(SceneObject cell)
    {
        if (!_cellCanvases.TryGetValue(cell, out var canvas))
        {
            canvas = cell.GetComponent<Canvas>();
            _cellCanvases[cell] = canvas;
        }

        return canvas;
    }
}
