using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A component that sizes or places rect transforms: layout groups and size fitters. Each frame the
/// layout system asks whether its inputs changed (its own size, which children are active, their
/// sizes) and lays out again only then, or when something marked it dirty.
/// </summary>
public abstract class LayoutController : Component, IRequiresRectTransform
{
    private int _signature;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Sets widths (and horizontal positions) of what this controls.</summary>
    public abstract void SetLayoutHorizontal();

    /// <summary>Sets heights (and vertical positions) of what this controls.</summary>
    public abstract void SetLayoutVertical();

    /// <summary>Asks for a layout pass before the next drawing.</summary>
    public void SetDirty()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            Runtime.Current.UI.MarkLayoutDirty(RectTransform);
        }
    }

    internal bool InputsChanged() => Signature() != _signature;

    internal void RememberInputs() => _signature = Signature();

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }

    protected override void OnEnable()
    {
        Runtime.Current.UI.AddLayoutController(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        Runtime.Current.UI.RemoveLayoutController(this);
        if (Transform.Parent is RectTransform parent && parent.SceneObject.ActiveInHierarchy)
        {
            Runtime.Current.UI.MarkLayoutDirty(parent);
        }
    }

    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(RectTransform.Rect.Size);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            hash.Add(child.InstanceId);
            hash.Add(child.SceneObject.ActiveSelf);
            if (child is RectTransform r)
            {
                hash.Add(r.SizeDelta);
                hash.Add(r.AnchorMin);
                hash.Add(r.AnchorMax);
            }
        }

        return hash.ToHashCode();
    }

    private protected static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
