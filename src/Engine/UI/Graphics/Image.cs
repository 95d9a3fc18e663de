/*
 * Turns a sprite, its type and its fill settings into quads for a canvas. Setters store a value
 * and mark the mesh dirty only when it differs; the base class later calls PopulateMesh, which
 * either adds one quad itself or hands the work to ImageMesh. PixelsPerUnit converts sprite pixels
 * to canvas units for borders, tiles, preferred sizes and SetNativeSize alike, so they agree on
 * scale.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one) simple, sliced by the sprite's borders, tiled, or
/// filled by an amount. Quads go from the bottom-left corner clockwise.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    [Serialize]
    private Sprite? _sprite;

    [Serialize]
    private ImageType _type;

    [Serialize]
    private bool _preserveAspect;

    [Serialize]
    private bool _fillCenter = true;

    [Serialize]
    private FillMethod _fillMethod = FillMethod.Radial360;

    [Serialize]
    private int _fillOrigin;

    [Serialize]
    private float _fillAmount = 1f;

    [Serialize]
    private bool _fillClockwise = true;

    [Serialize]
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value)
            {
                return;
            }

            // Going from no sprite to one, or back, compares null with a size and so counts as a
            // change.
            var sizeChanged = _sprite?.Rect.Size != value?.Rect.Size;
            _sprite = value;
            SetVerticesDirty();
            SetMaterialDirty();
            if (sizeChanged)
            {
                SetLayoutDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Whether sliced and tiled images draw their centre part.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Where filling starts; see <see cref="UI.FillMethod"/> for each method's origins.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public float FillAmount
    {
        get => _fillAmount;
        // Clamped before the comparison, so setting 1.5 on a full image changes nothing and costs
        // no rebuild.
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor keeps PixelsPerUnit, which other members divide by, from becoming zero or
        // negative through this factor.
        set => Set(ref _pixelsPerUnitMultiplier, Math.Max(0.01f, value));
    }

    public override Texture MainTexture => _sprite?.Texture ?? UIMaterials.WhiteTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // A sprite of 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels cover 32 canvas units. Without a sprite or canvas, 100 stands in for the
            // missing value.
            var spritePpu = _sprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference * _pixelsPerUnitMultiplier;
        }
    }

    public float MinWidth => 0;

    /// <summary>
    /// Sliced and tiled images ask only for their two side borders, as the centre may shrink to
    /// nothing: borders of 10 and 10 at 2 pixels per unit prefer 10 units.
    /// </summary>
    public float PreferredWidth => _sprite is null ? 0 : (_type is ImageType.Sliced or ImageType.Tiled ? (_sprite.Border.X + _sprite.Border.Z) : _sprite.Rect.Width) / PixelsPerUnit;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => _sprite is null ? 0 : (_type is ImageType.Sliced or ImageType.Tiled ? (_sprite.Border.Y + _sprite.Border.W) : _sprite.Rect.Height) / PixelsPerUnit;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare: the preferred sizes are worked out each time they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public override void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        var size = _sprite.Rect.Size / PixelsPerUnit;
        var rect = RectTransform;
        // With both anchors at one point the size no longer depends on the parent's, so SizeDelta
        // alone sets it.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
        SetAllDirty();
    }

    protected override void PopulateMesh(VertexBuilder builder)
    {
        if (_sprite is null)
        {
            base.PopulateMesh(builder);
            return;
        }

        var rect = RectTransform.Rect;
        var outer = _sprite.OuterUv;
        switch (_type)
        {
            // A sliced image whose sprite has no border falls through to the default case, a
            // single stretched quad that also honours PreserveAspect.
            case ImageType.Sliced when _sprite.HasBorder:
                ImageMesh.Sliced(builder, rect, _sprite, PixelsPerUnit, Color, _fillCenter);
                break;
            case ImageType.Tiled:
                ImageMesh.Tiled(builder, rect, _sprite, PixelsPerUnit, Color, _fillCenter);
                break;
            case ImageType.Filled:
                ImageMesh.Filled(builder, Fitted(rect), outer, Color, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise);
                break;
            default:
                var r = Fitted(rect);
                builder.AddRectQuad(r.Min, r.Max, Color, new Vector2(outer.X, outer.Y), new Vector2(outer.Z, outer.W));
                break;
        }
    }

    /// <summary>
    /// Gives the largest rect of the sprite's proportions inside the given one, sharing out the
    /// spare room by the pivot. A square sprite in a 200 by 100 rect with pivot X 0.5 becomes 100
    /// wide, moved right by 50.
    /// </summary>
    private Rect Fitted(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || _sprite.Rect.Height <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var spriteAspect = _sprite.Rect.Width / _sprite.Rect.Height;
        var rectAspect = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        // The sprite is relatively wider than the rect, so the width is kept and the height
        // shrinks; otherwise the reverse.
        if (spriteAspect > rectAspect)
        {
            var height = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
        }

        var width = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
    }
}
