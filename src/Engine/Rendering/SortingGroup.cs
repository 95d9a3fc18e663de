using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Sorts the renderers below it (and on its own object) as one unit: the unit takes the group's
/// sorting layer and order among everything else, and inside it the members sort by their own.
/// Groups nest. A character made of several sprites so stays whole when another one walks past.
/// </summary>
public sealed class SortingGroup : Component
{
    [Serialize]
    private string _sortingLayerName = SortingLayers.Default;

    [Serialize]
    private int _sortingOrder;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? SortingLayers.Default;
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The members listed for the camera drawing now; emptied when drawn.</summary>
    internal List<SortEntry> Members { get; } = [];

    /// <summary>The camera pass in which the group was last listed with its own parent.</summary>
    internal int ListedPass { get; set; } = -1;

    /// <summary>The nearest enabled group on the object or above it, or null.</summary>
    public static SortingGroup? Enclosing(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is SortingGroup group && group.IsActiveAndEnabled)
                {
                    return group;
                }
            }
        }

        return null;
    }

    protected override void OnEnable() => Runtime.Current.Rendering.SortingGroupCount++;

    protected override void OnDisable() => Runtime.Current.Rendering.SortingGroupCount--;
}
