/*
 * Supplies the two window setters its base class calls: creation runs OnAwake, then sets the tile
 * size, then the first offset, and later ticks move only the offset.
 */
using Engine.Maths;
using Engine.Services;
using Engine.UI;

namespace Host.UI;

/// <summary>A frame animation that moves the UV rectangle of the raw image on its object.</summary>
public sealed class UIUVAnimation : UVAnimation
{
    private RawImage? _rawImage;

    public RawImage? RawImage => _rawImage ??= GetComponent<RawImage>();

    protected override void OnAwake()
    {
        _rawImage = GetComponent<RawImage>();
        if (_rawImage is null)
        {
            // Creation continues after this error; while no raw image is found, both setters do
            // nothing.
            Log.Error("UIUVAnimation未找到RawImage组件");
        }
    }

    protected override void SetUVTextureOffset(float x, float y)
    {
        if (RawImage is { } raw)
        {
            var uv = raw.UvRect;
            raw.UvRect = new Rect(x, y, uv.Width, uv.Height);
        }
    }

    protected override void SetUVTextureSize(float w, float h)
    {
        if (RawImage is { } raw)
        {
            var uv = raw.UvRect;
            raw.UvRect = new Rect(uv.X, uv.Y, w, h);
        }
    }
}
