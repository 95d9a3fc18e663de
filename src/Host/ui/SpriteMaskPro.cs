using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// A sprite mask inside a panel: it masks the renderers sorted in (canvas order, canvas order + 20]
/// on the canvas's layer, and fits its size and place to the rectangular UI mask beside it, so
/// effects clipped by the mask stay inside the panel's scroll area.
/// </summary>
public sealed class SpriteMaskPro : CanvasSortingFollower
{
    /// <summary>How far above the canvas the masked range reaches.</summary>
    public const int MaskedOrders = 20;

    /// <summary>The sprite mask on its own object, taken at every enable.</summary>
    public SpriteMask? spriteMask;

    protected override void OnEnable()
    {
        spriteMask = GetComponent<SpriteMask>();
        base.OnEnable();
    }

    /// <exception cref="InvalidOperationException">There is no canvas on the object or above it.</exception>
    protected override void Match()
    {
        var canvas = FirstCanvasUpward(Transform) ?? throw new InvalidOperationException($"SpriteMaskPro on '{Name}' has no canvas to follow.");
        if (IsAlive(spriteMask))
        {
            spriteMask.IsCustomRangeActive = true;
            spriteMask.FrontSortingLayerName = canvas.SortingLayerName;
            spriteMask.FrontSortingOrder = canvas.SortingOrder + MaskedOrders;
            spriteMask.BackSortingLayerName = canvas.SortingLayerName;
            spriteMask.BackSortingOrder = canvas.SortingOrder;
        }

        FitToRectMask();
    }

    private void FitToRectMask()
    {
        if (!IsAlive(spriteMask) || spriteMask.Sprite is not { } sprite || Transform.Parent is not { } parent)
        {
            return;
        }

        var mask = parent.SceneObject.GetComponentInChildren<RectMask>();
        if (mask is null)
        {
            return;
        }

        // The sprite's world size is its pixels over its pixels per unit; scaled to cover the mask's rect.
        var rect = mask.RectTransform;
        var size = rect.Rect.Size;
        Transform.LocalScale = new Vector3(size.X / sprite.Rect.Width * sprite.PixelsPerUnit, size.Y / sprite.Rect.Height * sprite.PixelsPerUnit, 0f);

        // The rect's centre, wherever the rect sits below the mask's parent, in the parent's space.
        var centreLocal = rect.Rect.Center;
        var centre = parent.InverseTransformPoint(rect.TransformPoint(new Vector3(centreLocal, 0f)));
        Transform.LocalPosition = centre with { Z = 0f };
    }
}
