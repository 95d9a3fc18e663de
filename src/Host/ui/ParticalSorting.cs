using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Puts the renderers of an effect inside a panel (particles, trails, sprites, lines) at the
/// nearest active canvas's layer and order plus <see cref="addNum"/>, so the effect draws just above
/// its panel and under the next one. A nested object with its own <see cref="ParticalSorting"/> is
/// left to it; renderers further below that one are set by both, the later pass winning.
/// </summary>
public sealed class ParticalSorting : CanvasSortingFollower
{
    public int addNum = 2;

    /// <summary>Matches at once every frame as well.</summary>
    public bool isFrameRate;

    public void MatchSortingOrderPerFrame() => Match();

    protected override void OnUpdate()
    {
        if (isFrameRate)
        {
            MatchSortingOrderPerFrame();
        }
    }

    protected override void Match()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }

        Apply(Transform, canvas.SortingLayerName, canvas.SortingOrder + addNum, isOwnObject: true);
    }

    private void Apply(Transform t, string layer, int order, bool isOwnObject)
    {
        var components = t.SceneObject.Components;
        var claimed = false;
        for (var i = 0; i < components.Count && !isOwnObject; i++)
        {
            claimed |= components[i] is ParticalSorting;
        }

        if (!claimed)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Renderer renderer)
                {
                    renderer.SortingLayerName = layer;
                    renderer.SortingOrder = order;
                }
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Apply(t.GetChild(i), layer, order, isOwnObject: false);
        }
    }
}
