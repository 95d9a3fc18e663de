/*
 * Fills its rect with a single tinted quad that samples part of one texture. The setters do no
 * drawing; they mark only what went stale, the material for a new texture and the vertices for a
 * new UV rectangle, and PopulateMesh later builds the quad from the values current at that time.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Draws any texture (a render target, a downloaded picture) over its rect through a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    [Serialize]
    private Texture? _texture;

    [Serialize]
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value)
            {
                return;
            }

            _texture = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
            {
                return;
            }

            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture MainTexture => _texture ?? UIMaterials.WhiteTexture;

    public override void SetNativeSize()
    {
        if (_texture is null)
        {
            return;
        }

        var rect = RectTransform;
        // Joining the anchors makes SizeDelta the rect's actual size instead of an offset from a
        // stretched size.
        rect.AnchorMax = rect.AnchorMin;
        // Counts only the visible part: a 256 by 128 texture with a UV rectangle 0.5 wide and 1
        // high gives 128 by 128.
        rect.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void PopulateMesh(VertexBuilder builder)
    {
        var r = RectTransform.Rect;
        builder.AddRectQuad(r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }
}
