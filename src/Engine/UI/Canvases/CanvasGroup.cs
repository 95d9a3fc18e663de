using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Fades, disables and lets pointers through a whole subtree at once. Alpha multiplies down the
/// tree; a group that ignores parent groups starts afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Serialize]
    private float _alpha = 1f;

    [Serialize]
    private bool _interactable = true;

    [Serialize]
    private bool _blocksRaycasts = true;

    [Serialize]
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls below accept input.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Whether the graphics below can be hit by pointers.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>Whether every group above an object (up to one ignoring its parents) allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Walk(obj, static g => g._interactable);

    /// <summary>Whether every group above an object lets its graphics be hit.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => Walk(obj, static g => g._blocksRaycasts);

    /// <summary>The product of the group alphas above an object.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                alpha *= g._alpha;
                if (g._ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    private static bool Walk(SceneObject obj, Func<CanvasGroup, bool> allows)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!allows(g))
                    {
                        return false;
                    }

                    stop |= g._ignoreParentGroups;
                }
            }

            if (stop)
            {
                return true;
            }
        }

        return true;
    }
}
