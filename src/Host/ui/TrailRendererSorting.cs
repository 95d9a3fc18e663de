using Engine.Lines;
using Engine.UI;

namespace Host.UI;

/// <summary>Puts the trail on its object at the nearest active canvas's layer and order plus <see cref="addNum"/>.</summary>
public sealed class TrailRendererSorting : CanvasSortingFollower
{
    public int addNum = 2;

    public bool isFrameRate;

    /// <summary>The trail on its own object, taken when the component is created.</summary>
    public TrailRenderer? trailRenderer;

    public void MatchSortingOrderPerFrame() => UpdateSorting();

    protected override void OnCreate() => trailRenderer = GetComponent<TrailRenderer>();

    protected override void OnUpdate()
    {
        if (isFrameRate)
        {
            MatchSortingOrderPerFrame();
        }
    }

    protected override void Match() => UpdateSorting();

    private void UpdateSorting()
    {
        if (!IsAlive(trailRenderer) || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        trailRenderer.SortingLayerName = canvas.SortingLayerName;
        trailRenderer.SortingOrder = canvas.SortingOrder + addNum;
    }
}
