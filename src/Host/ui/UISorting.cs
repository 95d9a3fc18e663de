using Engine.UI;
using Host.ScriptComponents;

namespace Host.UI;

/// <summary>
/// Gives its object a canvas of its own (with a pointer raycaster) that overrides sorting at the
/// enclosing canvas's layer and order plus <see cref="addSortingOrderNum"/>: a nested panel or
/// effect layer that draws just above the panel it sits in.
/// </summary>
public sealed class UISorting : CanvasSortingFollower
{
    public int addSortingOrderNum = 3;

    /// <summary>Kept for the content; nothing reads it.</summary>
    public bool isRoot;

    /// <summary>Its own canvas, set when it starts.</summary>
    public Canvas? canvas;

    /// <summary>Matches again at the end of every frame.</summary>
    public bool isFrameRate;

    protected override void OnStart() => canvas = GameNimboProxy.AddCanvasAndRaycaster(SceneObject);

    protected override void OnUpdate()
    {
        if (isFrameRate)
        {
            RequestPass();
        }
    }

    /// <exception cref="InvalidOperationException">There is no canvas above its own.</exception>
    protected override void Match()
    {
        // A pass can come before the first start (enabled late in a frame): the canvas is made then.
        canvas ??= GameNimboProxy.AddCanvasAndRaycaster(SceneObject);
        var enclosing = Transform.Parent is { } parent ? FirstCanvasUpward(parent) : null;
        if (enclosing is null)
        {
            throw new InvalidOperationException($"UISorting on '{Name}' has no canvas above its own to follow.");
        }

        canvas.OverrideSorting = true;
        canvas.SortingLayerName = enclosing.SortingLayerName;
        canvas.SortingOrder = enclosing.SortingOrder + addSortingOrderNum;
    }
}
