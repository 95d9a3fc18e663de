using System.Numerics;
using Engine.Maths;

namespace Engine.Skeletal;

/// <summary>
/// An atlas image drawn as one quad, placed in its bone's space by a position, rotation, scale and
/// size. Corners run bottom-left, top-left, top-right, bottom-right.
/// </summary>
public sealed class ImageAttachment : Attachment
{
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _uvs = new Vector2[4];

    internal ImageAttachment(string name, string imageName)
        : base(name)
    {
        ImageName = imageName;
    }

    /// <summary>The atlas image's name.</summary>
    public string ImageName { get; }

    /// <summary>Its place in the atlas; null when the skeleton was read without one.</summary>
    public AtlasRegion? Region { get; private set; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public Color Color { get; internal set; } = Color.White;

    /// <summary>Texture coordinates of the four corners on the atlas page.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>The corners in bone space, the trimmed border left out.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    /// <summary>Transforms the corners by the bone's world transform.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> world)
    {
        for (var i = 0; i < 4; i++)
        {
            world[i] = bone.LocalToWorld(_corners[i]);
        }
    }

    /// <summary>Places the quad; called once the size and region are known.</summary>
    internal void Bind(AtlasRegion? region)
    {
        Region = region;
        float left = 0f, bottom = 0f, right = 1f, top = 1f;
        if (region is not null)
        {
            // A trimmed image covers only part of the quad the whole image would.
            left = (float)region.OffsetX / region.OriginalWidth;
            bottom = (float)region.OffsetY / region.OriginalHeight;
            right = (float)(region.OffsetX + region.Width) / region.OriginalWidth;
            top = (float)(region.OffsetY + region.Height) / region.OriginalHeight;
        }

        var (sin, cos) = MathF.SinCos(Rotation * Maths.Rotation.Deg2Rad);
        var center = new Vector2(X, Y);
        for (var i = 0; i < 4; i++)
        {
            var isRight = i >= 2;
            var isTop = i is 1 or 2;
            var fx = isRight ? right : left;
            var fy = isTop ? top : bottom;
            var local = new Vector2((fx - 0.5f) * Width * ScaleX, (fy - 0.5f) * Height * ScaleY);
            _corners[i] = center + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            if (region is not null)
            {
                var page = region.Page;
                var u = isRight ? region.X + region.Width : region.X;
                var v = isTop ? region.Y + region.Height : region.Y;
                _uvs[i] = new Vector2((float)u / page.Width, (float)v / page.Height);
            }
        }
    }
}
