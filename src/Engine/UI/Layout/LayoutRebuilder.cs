/*
 * Collects rects whose layout is stale and rebuilds each affected tree once per Update. Rects
 * arrive either through MarkDirty or because a registered controller's input signature no longer
 * matches the remembered one. Each is traced up to the root of its chain of layout groups,
 * duplicates are dropped, and every root goes through the four steps in Rebuild. Signatures are
 * remembered again at the end, so the layout's own changes do not trigger another round.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Finds layout trees whose inputs changed and lays them out: for each tree root, horizontal sizes
/// bottom-up, widths top-down, vertical sizes bottom-up, heights top-down.
/// </summary>
internal sealed class LayoutRebuilder
{
    private readonly List<LayoutController> _controllers = [];
    /// <summary>
    /// A set, so marking the same rect many times between updates leaves one entry.
    /// </summary>
    private readonly HashSet<RectTransform> _dirty = [];
    private readonly List<RectTransform> _roots = [];

    public void Add(LayoutController controller)
    {
        // A controller listed twice would be checked twice and would stay listed after a single
        // Remove.
        if (!_controllers.Contains(controller))
        {
            _controllers.Add(controller);
        }
    }

    public void Remove(LayoutController controller) => _controllers.Remove(controller);

    public void MarkDirty(RectTransform rect) => _dirty.Add(rect);

    /// <summary>Lays out every tree that needs it; returns how many trees it laid out.</summary>
    public int Update()
    {
        // Polling catches changes that nobody reported, such as a child's SizeDelta being assigned
        // directly.
        for (var i = 0; i < _controllers.Count; i++)
        {
            if (_controllers[i].InputsChanged())
            {
                _dirty.Add(_controllers[i].RectTransform);
            }
        }

        if (_dirty.Count == 0)
        {
            return 0;
        }

        _roots.Clear();
        foreach (var rect in _dirty)
        {
            // Rects may have been destroyed or deactivated since they were marked, so that is
            // tested before climbing. Several dirty rects in one tree lead to the same root, which
            // is kept once.
            if (!rect.IsDestroyed && rect.SceneObject.ActiveInHierarchy && FindRoot(rect) is { } root && !_roots.Contains(root))
            {
                _roots.Add(root);
            }
        }

        // Emptied before rebuilding, so a rect marked while the layout runs is kept for the next
        // Update.
        _dirty.Clear();
        foreach (var root in _roots)
        {
            Rebuild(root);
        }

        // Must follow the rebuilds: layout changes child sizes and anchors, which are part of the
        // signatures. Remembering earlier would make the next Update take those results for new
        // input.
        for (var i = 0; i < _controllers.Count; i++)
        {
            _controllers[i].RememberInputs();
        }

        return _roots.Count;
    }

    /// <summary>
    /// Works outside the dirty set and the remembered signatures, so the next Update may lay out
    /// the same tree again.
    /// </summary>
    public void RebuildNow(RectTransform rect)
    {
        if (FindRoot(rect) is { } root)
        {
            Rebuild(root);
        }
    }

    /// <summary>The topmost rect of the chain of layout groups above (or at) a rect, or null when no controller is involved.</summary>
    private static RectTransform? FindRoot(RectTransform rect)
    {
        // A fitter counts only on the starting rect; further up, only groups extend the chain,
        // because they place their children. For a text in a row in a column the column is the
        // root, and the climb stops at the first parent without an enabled group.
        RectTransform? root = HasController(rect, groupsOnly: false) ? rect : null;
        for (var t = rect.Parent; t is RectTransform parent && HasController(parent, groupsOnly: true); t = t.Parent)
        {
            root = parent;
        }

        return root;
    }

    private static bool HasController(RectTransform rect, bool groupsOnly)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutController c && c.IsActiveAndEnabled && (!groupsOnly || c is LayoutGroup))
            {
                return true;
            }
        }

        return false;
    }

    private static void Rebuild(RectTransform root)
    {
        // The horizontal input pass also refreshes each group's child list, which the later steps
        // reuse.
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    private static void CalculateInputs(Transform t, bool horizontal)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Children come first because a group's totals are built from sizes its children have just
        // computed.
        for (var i = 0; i < t.ChildCount; i++)
        {
            CalculateInputs(t.GetChild(i), horizontal);
        }

        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && components[i].IsActiveAndEnabled)
            {
                if (horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void SetLayout(Transform t, bool horizontal)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Fitters size the object itself before groups place its children in that size.
        var components = t.SceneObject.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                // Pass 0 matches controllers that are not groups, pass 1 matches the groups.
                if (components[i] is LayoutController c && c.IsActiveAndEnabled && (c is LayoutGroup) == (pass == 1))
                {
                    if (horizontal)
                    {
                        c.SetLayoutHorizontal();
                    }
                    else
                    {
                        c.SetLayoutVertical();
                    }
                }
            }
        }

        // Children come last, since their own layout divides the size this object has just given
        // them.
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayout(t.GetChild(i), horizontal);
        }
    }
}
