using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Draws the images below it as trapezoids narrowing upward, as if the container leaned back:
/// each image's top corners move inward in proportion to how high they sit in the container.
/// The images are rebuilt only when their place or the container's slant changes.
/// </summary>
public sealed class UITrapezoid : Component
{
    public float perspective;
    public float distance;
    public RectTransform? thisRT;

    /// <summary>Brings every active image below up to the current slant.</summary>
    public void UpdataChilds()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        thisRT ??= SceneObject.RectTransform;
        var height = thisRT?.Rect.Height ?? 0f;
        var offsetLeft = perspective * distance / -100f;
        var offsetRight = perspective * distance / 100f;
        Visit(Transform, offsetLeft, offsetRight, height);
    }

    protected override void OnStart() => thisRT = SceneObject.RectTransform;

    protected override void OnUpdate() => UpdataChilds();

    protected override void OnDisable() => Release(Transform);

    private void Visit(Transform node, float offsetLeft, float offsetRight, float height)
    {
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Image image && image.IsActiveAndEnabled)
            {
                TrapezoidShape.Of(image).Follow(this, offsetLeft, offsetRight, height);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), offsetLeft, offsetRight, height);
        }
    }

    /// <summary>The images go back to their own shape.</summary>
    private void Release(Transform node)
    {
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TrapezoidShape shape)
            {
                shape.Leave(this);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Release(node.GetChild(i));
        }
    }
}
